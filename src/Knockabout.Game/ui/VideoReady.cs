using Knockabout.Engine.Video;

namespace Knockabout.Game.UI;

/// <summary>Points the video player beside it at a clip shipped with the game and plays it.</summary>
public sealed class VideoReady : Behaviour
{
    /// <summary>The clip's path inside the game's data folder.</summary>
    public string _videoFileName = "";

    protected override void Start() => PlayVideo();

    public void PlayVideo()
    {
        var player = GetComponent<VideoPlayer>();
        if (player is null)
            return;
        player.url = Path.Combine(Runtime.Application.dataPath, _videoFileName);
        player.Play();
    }
}
