/*
 * Checks that a seed fixes the whole sequence and that whole-number ranges leave out their upper
 * end: 2000 draws of Range(0, 3) give 0, 1 and 2 but no 3.
 */
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void The_same_seed_repeats_and_ranges_keep_their_ends()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var ints = Enumerable.Range(0, 2000).Select(_ => a.Range(0, 3)).ToArray();
        Assert.Equal(ints, Enumerable.Range(0, 2000).Select(_ => b.Range(0, 3)));
        Assert.Equal([0, 1, 2], ints.Distinct().Order());
        // An empty range returns its lower end instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        var floats = Enumerable.Range(0, 5000).Select(_ => a.Range(-1f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
