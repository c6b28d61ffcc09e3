using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>A sine lookup with linear interpolation: several times cheaper than MathF.Sin in the voice loops.</summary>
public static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (var i = 0; i <= Size; i++)
            t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for any phase (turns, not radians).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        phase -= MathF.Floor(phase);
        var x = phase * Size;
        var i = (int)x;
        if (i >= Size)
            i = Size - 1;
        var f = x - i;
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }
}
