using System.Collections;
using Knockabout.Engine.Audio;
using Knockabout.Engine.UI;
using Knockabout.Engine.Video;

namespace Knockabout.Game.UI;

/// <summary>Prepares the scene's video player, waits a second at most, then shows and plays it in an image panel.</summary>
public sealed class VideoCanvasPlayer : Behaviour
{
    public RawImage? _rawImage;
    public VideoPlayer? _videoPlayer;
    public AudioSource? _audioSource;

    protected override void Start() => StartCoroutine(PlayVideo());

    public IEnumerator PlayVideo()
    {
        if (_videoPlayer is null)
            yield break;
        _videoPlayer.Prepare();
        if (!_videoPlayer.isPrepared)
            yield return new WaitForSeconds(1f);
        if (_rawImage is not null)
            _rawImage.texture = _videoPlayer.texture;
        _videoPlayer.Play();
    }

    // a player slower than the wait gets its texture only later: the panel picks it up then
    protected override void Update()
    {
        if (_rawImage is not null && _videoPlayer?.texture is { } t && _rawImage.texture != t)
            _rawImage.texture = t;
    }
}
