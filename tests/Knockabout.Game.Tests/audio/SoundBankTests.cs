/*
 * Checks the synthesised sound effects by measuring their samples rather than comparing them with
 * stored recordings. Clips are rendered through the static SoundBank.Render, and Dsp supplies peak
 * and spectral centroid. The tests cover the format and level of each clip, the ordering of
 * impacts by grade and material, repeatable rendering, and the seams of the engine loops. Most
 * limits are relative, one clip against another, so the synthesis can be retuned as long as the
 * ordering holds.
 */
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Tests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<ImpactMaterial> Materials() => new(Enum.GetValues<ImpactMaterial>());

    [Fact]
    public void Every_clip_is_finite_in_range_audible_and_free_of_dc_and_end_clicks()
    {
        // Problems are gathered instead of asserted one by one, so a single run names all the
        // clips that fail and why.
        var problems = new List<string>();
        foreach (var id in SoundBank.All)
            for (var v = 0; v < SoundBank.VariantCount(id); v++)
            {
                var clip = SoundBank.Render(id, v);
                var s = clip.Samples;
                if (clip.SampleRate != 44_100 || clip.Channels != 1 || clip.Seconds is < 0.03 or > 4)
                    problems.Add($"{clip.Name}: format {clip.SampleRate} Hz × {clip.Channels}, {clip.Seconds:F2} s");
                if (!Array.TrueForAll(s, float.IsFinite))
                {
                    problems.Add($"{clip.Name}: not finite");
                    // Peak, mean and end values mean nothing once a sample is NaN or infinite, so
                    // the remaining checks are skipped for this clip.
                    continue;
                }
                var peak = Dsp.Peak(s);
                if (peak > 1f || peak < 0.1f)
                    problems.Add($"{clip.Name}: peak {peak}");
                var mean = s.Average();
                if (Math.Abs(mean) > 0.002)
                    problems.Add($"{clip.Name}: DC {mean}");
                // a one-shot that starts or stops away from zero clicks; the engine loops wrap instead
                if (!SoundBank.IsLoop(id) && (Math.Abs(s[0]) > 1e-3f || Math.Abs(s[^1]) > 1e-3f))
                    problems.Add($"{clip.Name}: ends at {s[0]} / {s[^1]}");
            }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Materials))]
    public void Harder_impacts_are_louder_and_last_longer(ImpactMaterial material)
    {
        // GetValues returns the grades in ascending numeric order, so the comparison with g - 1
        // relies on ImpactGrade being declared from soft to hard. Reordering the enum would break
        // this test without any change in sound.
        var clips = Enum.GetValues<ImpactGrade>()
            .Select(g => SoundBank.Render(SoundBank.Impact(material, g), 0))
            .ToArray();
        for (var g = 1; g < clips.Length; g++)
        {
            Assert.True(Dsp.Peak(clips[g].Samples) > Dsp.Peak(clips[g - 1].Samples), $"{clips[g].Name} peak");
            // Energy is a sum and not a mean, so it grows with length as well as loudness.
            // Doubling the amplitude alone gives four times the energy; a factor of 1.5 asks for a
            // clear step between neighbouring grades.
            Assert.True(Energy(clips[g]) > Energy(clips[g - 1]) * 1.5, $"{clips[g].Name} energy");
            Assert.True(clips[g].Frames > clips[g - 1].Frames, $"{clips[g].Name} length");
        }
    }

    [Fact]
    public void Glass_rings_brighter_than_wood_and_wood_than_concrete_at_every_grade()
    {
        foreach (var grade in Enum.GetValues<ImpactGrade>())
        {
            var glass = Brightness(ImpactMaterial.Glass, grade);
            var wood = Brightness(ImpactMaterial.Wood, grade);
            var concrete = Brightness(ImpactMaterial.Concrete, grade);
            // The centroid is in hertz, so a factor of 2 puts glass more than an octave above
            // wood. Wood only has to be above concrete, by any margin.
            Assert.True(glass > 2 * wood, $"{grade}: glass {glass} Hz, wood {wood} Hz");
            Assert.True(wood > concrete, $"{grade}: wood {wood} Hz, concrete {concrete} Hz");
        }
        var shatter = Dsp.SpectralCentroid(SoundBank.Render(SoundId.GlassShatter).Samples);
        Assert.True(shatter > Brightness(ImpactMaterial.Concrete, ImpactGrade.Hard) * 4);
    }

    [Fact]
    public void The_same_clip_renders_the_same_samples_and_variants_differ()
    {
        // Two separate renders are compared sample by sample, so any unseeded randomness in the
        // synthesis would fail here.
        Assert.Equal(SoundBank.Render(SoundId.GlassShatter, 1).Samples, SoundBank.Render(SoundId.GlassShatter, 1).Samples);
        // The static render and a bank instance must agree, or tests on Render would say nothing
        // about clips fetched with Get.
        Assert.Equal(SoundBank.Render(SoundId.DeathCry, 2).Samples, new SoundBank().Get(SoundId.DeathCry, 2).Samples);
        var a = SoundBank.Render(SoundId.ImpactWoodMiddle, 0).Samples;
        var b = SoundBank.Render(SoundId.ImpactWoodMiddle, 1).Samples;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Impact_ids_follow_material_and_grade_and_a_missing_variant_is_refused()
    {
        // The mapping is checked through the enum names: Wood and Middle must give
        // ImpactWoodMiddle. Renaming a material, a grade or a sound id therefore has to be done on
        // both sides.
        foreach (var m in Enum.GetValues<ImpactMaterial>())
            foreach (var g in Enum.GetValues<ImpactGrade>())
                Assert.Equal($"Impact{m}{g}", SoundBank.Impact(m, g).ToString());
        // Variants count from 0, so asking Take for variant 1 goes past its only one and has to
        // throw rather than fall back to variant 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Render(SoundId.Take, 1));
        Assert.Equal(3, new SoundBank().GetVariants(SoundId.ImpactBrickHard).Count);
    }

    [Theory]
    [InlineData(SoundId.CarEngineLowAccel)]
    [InlineData(SoundId.CarEngineLowDecel)]
    [InlineData(SoundId.CarEngineHighAccel)]
    [InlineData(SoundId.CarEngineHighDecel)]
    public void Engine_loops_wrap_without_a_jump(SoundId id)
    {
        var s = SoundBank.Render(id).Samples;
        Assert.True(SoundBank.IsLoop(id));
        // The clip is mono, so on repeat s[^1] is followed directly by s[0].
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= LoopChecks.StepPercentile(s, 1, 0, 0.99), $"seam {seam}");
    }

    /// <summary>
    /// Squares are summed as doubles, since adding many small floats to a growing float total would
    /// lose precision.
    /// </summary>
    private static double Energy(PcmSound clip) => clip.Samples.Sum(x => (double)x * x);

    /// <summary>
    /// Averages variants 0 to 2, so that one variant's random detail does not decide the order of
    /// materials. It needs three variants of each impact, as Render throws for a missing one.
    /// </summary>
    private static float Brightness(ImpactMaterial material, ImpactGrade grade) =>
        Enumerable.Range(0, 3).Average(v => Dsp.SpectralCentroid(SoundBank.Render(SoundBank.Impact(material, grade), v).Samples));
}
