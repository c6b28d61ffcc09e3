using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.Monsters;

/// <summary>
/// What sends monsters after the controlled character in the sandbox: the spawner with its points round the
/// lawn's edge, the countdown at the top of the screen and the red flash of a monster's blow.
/// </summary>
public static class MonsterSpawnBuilder
{
    /// <summary>Seconds from taking control to the monster's arrival.</summary>
    public const float SpawnDelay = 30f;

    public static MonsterSpawner Build(Scene scene, Canvas canvas, GameplayPanel panel, float playSide)
    {
        GameplayTexts.Define();
        var template = MonsterTemplate.Build(scene.runtime.GetSystem<GameSounds>()).GetComponent<Monster>()!;
        var root = scene.CreateObject("MonsterSpawner");
        var points = new List<MonsterSpawnPoint>();
        // inside the fence, at the middle of each side and in each corner: it always comes from the edge
        var e = playSide / 2f - 3f;
        foreach (var (x, z) in new[] { (0f, e), (e, e), (e, 0f), (e, -e), (0f, -e), (-e, -e), (-e, 0f), (-e, e) })
        {
            var p = scene.CreateObject("MonsterSpawnPoint", root.transform);
            p.transform.position = new Vector3(x, 1.2f, z);
            points.Add(p.AddComponent<MonsterSpawnPoint>());
        }
        var spawner = root.AddComponent<MonsterSpawner>(s =>
        {
            s._spawnPoints = points;
            s._spawnDelay = SpawnDelay;
            s._monsterTemplate = template;
        });
        panel._monsterSpawner = spawner;
        BuildCountdown(canvas, spawner);
        BuildFlash(canvas);
        return spawner;
    }

    private static void BuildCountdown(Canvas canvas, MonsterSpawner spawner)
    {
        // under the time bar, which holds the top middle while a character is controlled
        var card = Widget(canvas.gameObject, "MonsterCountdown", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -148f), new Vector2(340f, 120f));
        var group = card.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        Paint(card, new Color(0.08f, 0.03f, 0.06f, 0.82f)).cornerRadius = 24f;
        var label = Widget(card, "Label", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(-24f, 34f))
            .AddComponent<Text>(t =>
            {
                t.fontSize = 26f;
                t.color = new Color(1f, 0.45f, 0.35f);
                t.raycastTarget = false;
            });
        Translations.Attach(label, "monster.coming");
        var time = Widget(card, "Time", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-24f, -44f))
            .AddComponent<Text>(t =>
            {
                t.text = "00:60";
                t.fontSize = 58f;
                t.color = Color.white;
                t.raycastTarget = false;
            });
        card.AddComponent<MonsterSpawnerView>(v =>
        {
            v._monsterSpawner = spawner;
            v._panel = group;
            v._timeText = time;
        });
    }

    // a red glow round the screen's edges, clear in the middle
    private static void BuildFlash(Canvas canvas)
    {
        var go = Full(canvas.gameObject, "MonsterHitFlash");
        var group = go.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        go.AddComponent<Image>(im =>
        {
            im.sprite = EdgeGlow();
            im.cornerRadius = 0f;
            im.raycastTarget = false;
        });
        go.AddComponent<MonsterHitFlash>(f => f._group = group);
    }

    private static Texture2D EdgeGlow()
    {
        const int n = 64;
        var tex = new Texture2D(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = Math.Abs((x + 0.5f) / n * 2f - 1f);
                var dy = Math.Abs((y + 0.5f) / n * 2f - 1f);
                var edge = Math.Clamp((Math.Max(dx, dy) - 0.55f) / 0.45f, 0f, 1f);
                tex.SetPixel(x, y, new Color(0.85f, 0.02f, 0.02f, edge * edge * 0.85f));
            }
        tex.Apply();
        return tex;
    }
}
