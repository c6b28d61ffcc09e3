/*
 * Assembles the full-screen layer for the rewarded video and turns a cars-page entry into the one
 * that offers it. Build creates the views first, hands them to a RewardedVideoAd on the screen's
 * root, then gives that ad, the cars page and the Gelik button to an AdRewardManager on an object
 * of its own, which it returns. Placeholder works separately, on an entry the caller already has.
 * Both methods only create objects and fill in fields; playing the clip and giving the reward are
 * left to those components.
 */
using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Engine.Video;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Services;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The rewarded video's screen over everything (the clip, its countdown, a close button), the manager that
/// hands out the Gelik, and the placeholder entry that stands in for the Gelik on the cars page until then.
/// </summary>
public static class RewardScreen
{
    /// <summary>The clip the local rewarded video plays, inside the game's data folder.</summary>
    public static readonly string Clip = Path.Combine("assets", "video", "reward-gelik.mp4");

    /// <summary>Its length: the recorder's demo runs this long.</summary>
    public const float ClipSeconds = 8f;

    public static AdRewardManager Build(Scene scene, ConfigureButton gelik, ButtonsSpawner carsPage)
    {
        // Runs before the caption below asks for its text by the key "reward.title".
        GameplayTexts.Define();
        var root = Full(CanvasRoot(scene, "RewardCanvas", 40), "RewardScreen");
        root.AddComponent<Image>(i =>
        {
            i.color = Color.black;
            i.cornerRadius = 0f;
        });
        var screen = root.AddComponent<CanvasGroup>();
        var video = Full(root, "Video");
        var raw = video.AddComponent<RawImage>(r => r.raycastTarget = false);
        var player = video.AddComponent<VideoPlayer>();

        var centre = new Vector2(0.5f, 0.5f);
        // Anchored to the top right corner by its own centre: 90 in from both edges, less half of
        // 110, leaves 35 free. The radius of 55 is half the size, which makes the square a disc.
        var disc = Widget(root, "Countdown", Vector2.One, Vector2.One, centre, new Vector2(-90, -90), new Vector2(110, 110));
        disc.AddComponent<Image>(i =>
        {
            i.color = Palette.Exit.WithAlpha(0.85f);
            i.cornerRadius = 55f;
            i.raycastTarget = false;
        });
        var count = Full(disc, "Seconds").AddComponent<Text>(t =>
        {
            t.fontSize = 54f;
            t.color = Palette.Ink;
            t.raycastTarget = false;
        });
        var closeGo = Widget(root, "Close", new Vector2(0, 1), new Vector2(0, 1), centre, new Vector2(80, -80), new Vector2(96, 96));
        // Unlike the disc and the texts, this image keeps its raycastTarget, because it is the
        // surface the pointer hits for the button.
        closeGo.AddComponent<Image>(i =>
        {
            i.color = Palette.Exit.WithAlpha(0.85f);
            i.cornerRadius = 48f;
        });
        var close = closeGo.AddComponent<Button>();
        Glyph(closeGo, UiSprites.Cross(), Vector2.Zero, new Vector2(-30, -30));
        var caption = Label(root, "Caption", "reward.title", 38, Palette.Ink, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1400, 70),
            pivot: new Vector2(0.5f, 0));
        caption.textMeshPro!.raycastTarget = false;

        // The length is passed beside the path and not read from the video here, so a clip of
        // another duration needs ClipSeconds changed with it.
        var ad = root.AddComponent<RewardedVideoAd>(a =>
        {
            a._screen = screen;
            a._image = raw;
            a._countdown = count;
            a._closeButton = close;
            a._player = player;
            a._clip = Clip;
            a._length = ClipSeconds;
        });
        return scene.CreateObject("AdRewardManager").AddComponent<AdRewardManager>(m =>
        {
            m._rewardedAdObject = ad;
            m._characterButtonSpawner = carsPage;
            m._gelik = gelik;
        });
    }

    /// <summary>The Gelik's placeholder: the usual entry with a play badge and "watch" in place of its counter.</summary>
    public static CreaterObjectButton Placeholder(CreaterObjectButton entry)
    {
        // The entry is changed in place and the same instance is returned, so passing the real
        // Gelik's entry would turn that one into the placeholder.
        var t = entry.gameObject;
        t.name = "GelikPlaceholder";
        // The counter's text object is reused for the translated caption, then the field is
        // cleared so that code going through entry._counter can't write a count over it. An entry
        // without a counter skips this and still gets the badge and the RewardButton.
        if (entry._counter is { } counter)
        {
            counter.text = "";
            Translations.Attach(counter, "reward.watch");
            entry._counter = null;
        }
        var centre = new Vector2(0.5f, 0.5f);
        var badge = GameObject.CreateTemplate("PlayBadge", t.transform);
        badge.AddComponent<RectTransform>().Set(centre, centre, centre, new Vector2(0, 20), new Vector2(70, 70));
        badge.AddComponent<Image>(i =>
        {
            i.color = Palette.Primary.WithAlpha(0.92f);
            i.cornerRadius = 35f;
            i.raycastTarget = false;
        });
        Glyph(badge, UiSprites.ArrowRight(), new Vector2(4, 0), new Vector2(-18, -18));
        t.AddComponent<RewardButton>(r => r._createrObjectButton = entry);
        return entry;
    }
}
