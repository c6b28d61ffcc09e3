/*
 * Tests the distance falloff as a plain function, then real voices in a running host. The host
 * tests need a camera in the scene, start sounds through AudioSource, and read the outcome from
 * AudioSystem's voice count or from the settings that reach a silent backend.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Between the two limits the gain is minimum over distance: 2 / 8 = 0.25. At 0.5 and at 2 it
    /// stays at 1, and 60 is beyond the maximum of 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(8f, 0.25f)]
    [InlineData(60f, 0f)]
    public void Positional_sound_is_full_inside_the_minimum_distance_then_falls_off_and_is_silent_past_the_maximum(float d, float expected) =>
        Assert.Equal(expected, AudioSystem.Attenuation(d, 2f, 50f, AudioRolloff.Logarithmic), 1e-4f);

    [Fact]
    public void One_shots_end_on_their_own_loops_keep_going_and_stop_silences_the_source()
    {
        using var host = new GameHost();
        AudioSource source = null!;
        var clip = AudioClip.Synthesize("beep", 0.25f, t => MathF.Sin(t * 2000f));
        host.BuildScene(s =>
        {
            s.CreateObject("cam").AddComponent<Camera>();
            source = s.CreateObject("src").AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; });
        });
        var audio = host.Runtime.GetSystem<AudioSystem>();
        AudioSource.PlayClipAtPoint(host.Runtime, clip, new Vector3(0, 0, 5));
        source.PlayOneShot(clip, 0.5f);
        // The looping source plays without a call to Play, so it is the third voice beside the two
        // one-shots.
        Assert.Equal(3, audio.VoiceCount);
        // Twice the clip's 0.25 s, so both one-shots run out and only the loop is left.
        host.RunSeconds(0.5f);
        Assert.Equal(1, audio.VoiceCount);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_sound_far_from_the_camera_is_quieter_than_one_beside_it()
    {
        using var host = new GameHost();
        var backend = new SilentAudioBackend();
        var clip = AudioClip.Synthesize("hum", 2f, t => MathF.Sin(t * 900f));
        host.BuildScene(s => s.CreateObject("cam").AddComponent<Camera>());
        var audio = host.Runtime.GetSystem<AudioSystem>();
        audio.Backend = backend;
        AudioSource.PlayClipAtPoint(host.Runtime, clip, new Vector3(0, 0, 1));
        AudioSource.PlayClipAtPoint(host.Runtime, clip, new Vector3(30, 0, 0));
        host.RunFrame();
        // Index 0 is taken as the near sound and 1 as the far one, so the checks lean on the
        // voices being listed in starting order.
        var volumes = backend.Voices.Values.Select(v => v.Settings).ToArray();
        Assert.True(volumes[0].Volume > volumes[1].Volume * 5f);
        // the one at +X is heard on the right
        Assert.True(volumes[1].Pan > 0.9f);
    }
}
