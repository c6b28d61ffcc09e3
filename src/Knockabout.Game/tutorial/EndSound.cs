using Knockabout.Engine.Audio;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// Plays an end panel's sound when the panel shows, from an object of its own that outlives the scene:
/// the next scene loads half a second later, and the fanfare is longer than that.
/// </summary>
public sealed class EndSound : Behaviour
{
    public AudioClip? _clip;

    protected override void OnEnable()
    {
        if (_clip is null)
            return;
        var player = Runtime.CreateObject("EndSound");
        DontDestroyOnLoad(player);
        var source = player.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 0f;
            a.group = AudioGroup.Interface;
            a.clip = _clip;
        });
        source.Play();
        Destroy(player, _clip.length + 0.1f);
    }
}
