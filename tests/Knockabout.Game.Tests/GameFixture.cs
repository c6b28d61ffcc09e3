using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests;

/// <summary>A small world with the game mode, the registry and a ready analytics wrapper.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(Action<Scene, ObjectContainer>? build = null)
    {
        Host = new GameHost();
        Host.BuildScene(s =>
        {
            s.CreateObject("Analytics").AddComponent<GameAnalytics>();
            Mode = s.CreateObject("GameMode").AddComponent<GameMode>();
            Container = s.CreateObject("ObjectContainer").AddComponent<ObjectContainer>();
            Container._gameMode = Mode;
            build?.Invoke(s, Container);
        });
        GameAnalytics.gameAnalytics!.StartupCheck.Wait();
    }

    public GameHost Host { get; }

    public GameMode Mode { get; private set; } = null!;

    public ObjectContainer Container { get; private set; } = null!;

    /// <summary>A spawnable template of the given kind, with or without a destroy notifier.</summary>
    public static GameObject Template(Type kind, bool withSpeaker = true)
    {
        var t = GameObject.CreateTemplate(kind.ToString());
        t.AddComponent<CreatbleObject>()._type = kind;
        if (withSpeaker)
            t.AddComponent<DestroySpeaker>();
        return t;
    }

    /// <summary>Spawns like the tap spawner: ask, create, hand over.</summary>
    public GameObject? Spawn(GameObject template)
    {
        if (!Container.CheckCountObjects(template.GetComponent<CreatbleObject>()!))
            return null;
        var go = Host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }

    public void Dispose() => Host.Dispose();
}
