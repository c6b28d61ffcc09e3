/*
 * Checks which track BackgroundSound plays for each pair of game and character state, and how it
 * fades between tracks. The constructor builds a scene with a GameMode, an AudioSource and the
 * music component, then runs one frame so that the menu track is already playing. Tests change the
 * state through _mode and read the result from Playing at once, so without a fade the switch has
 * to happen within the call. The fade test sets the decay itself and counts frames.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Hosting;
using Knockabout.Game.Audio;
using Knockabout.Game.Core;
using State = Knockabout.Game.Core.GameMode.State;
using Chars = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.Audio;

public sealed class BackgroundSoundTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly GameMode _mode;
    private readonly BackgroundSound _music;
    private readonly AudioSource _source;
    /// <summary>
    /// Twenty seconds of silence, longer than the tests listen, so a track does not end or loop
    /// under them.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100 * 20]);

    public BackgroundSoundTests()
    {
        // Locals carry the objects out of the scene callback, because C# does not let a lambda
        // assign readonly fields.
        GameMode mode = null!;
        BackgroundSound music = null!;
        _host.BuildScene(s =>
        {
            mode = s.CreateObject("GameMode").AddComponent<GameMode>(m => m.StateGame = State.MainScreen);
            mode.StateGameCharacters = Chars.Peace;
            var go = s.CreateObject("Music");
            go.AddComponent<AudioSource>(a =>
            {
                // Stays quiet by itself, so whatever plays was started by the music component.
                a.playOnAwake = false;
                a.loop = true;
                a.volume = 0.8f;
            });
            music = go.AddComponent<BackgroundSound>(b =>
            {
                b._gameMode = mode;
                b._mainScreenSound = Clip("menu");
                b._fightSound = Clip("fight");
                b._monsterSound = Clip("monster");
                b._danceSound = Clip("dance");
            });
        });
        _host.RunFrame();
        (_mode, _music, _source) = (mode, music, music.GetComponent<AudioSource>()!);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null when the source is stopped, even if a clip is still assigned to it.
    /// </summary>
    private string? Playing => _source.isPlaying ? _source.clip?.name : null;

    [Fact]
    public void The_track_follows_the_table_of_states()
    {
        Assert.Equal("menu", Playing);
        // The limit for fades is taken from the volume that the source was set up with.
        Assert.Equal(0.8f, _music._maxVolume);
        _mode.SetState(State.FreeCamera);
        Assert.Null(Playing);                    // Peace is silent
        _mode.SetState(Chars.Dance);
        Assert.Equal("dance", Playing);
        _mode.SetState(Chars.Peace);
        _mode.SetState(State.MainScreen);
        Assert.Equal("menu", Playing);           // the menu plays whatever the characters do
    }

    [Fact]
    public void A_new_track_restarts_while_a_tool_change_alone_lets_the_track_run_on()
    {
        _mode.SetState(State.FreeCamera);
        _mode.SetState(Chars.Fight);
        _host.RunSeconds(1f);
        _mode.SetState(State.Remove);
        Assert.Equal("fight", Playing);
        // A playing time near the full second shows that the track ran on; a restart would have
        // put it back to about 0.
        Assert.True(_source.time > 0.9f);

        _mode.SetState(Chars.Monster);
        Assert.Equal("monster", Playing);
        _host.RunSeconds(1f);
        _mode.SetState(Chars.Fight);
        Assert.Equal("fight", Playing);
        Assert.True(_source.time < 0.1f);
    }

    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.6f)]
    public void Each_half_of_the_fade_lasts_max_volume_times_the_decay(float maxVolume, float decay)
    {
        _music._maxVolume = maxVolume;
        _music._timeDecay = decay;
        // Starts from full volume, so that the first half of the fade covers the whole range.
        _source.volume = maxVolume;
        _music.StartChangeAudio(_music._fightSound);
        // The volume moves at 1/decay per second. With 1 and 0.3 each half takes 0.3 s or 18
        // frames; with 0.5 and 0.3 it takes 0.15 s or 9 frames.
        var half = maxVolume * decay;
        // The clip may be swapped in the same frame in which the volume reaches zero, so either
        // sign ends the first half.
        var frames = _host.RunUntil(() => _source.volume <= 0f || _source.clip == _music._fightSound);
        // The margin of 0.04 s is a little over two frames, enough for the rounding to whole
        // frames.
        Assert.InRange(frames / 60f, half - 0.04f, half + 0.04f);
        frames = _host.RunUntil(() => _source.volume >= maxVolume);
        Assert.InRange(frames / 60f, half - 0.04f, half + 0.04f);
        Assert.Equal("fight", Playing);
    }
}
