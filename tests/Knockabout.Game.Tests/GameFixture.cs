using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Game.Characters;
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

    /// <summary>
    /// A bare character of a humanoid kind as the registry sees one: bootstrap, character and a fight
    /// mover carrying its faction (or another kind's), without a body. Other kinds get the plain template.
    /// </summary>
    public static GameObject Spawnable(Type kind, Type? faction = null)
    {
        var t = Template(kind);
        if (kind is not (Type.Gopnik or Type.Borodach or Type.Rabbit or Type.Bum))
            return t;
        var fightGo = t.CreateChild("FightMover");
        var mover = fightGo.AddComponent<FightMover>();
        mover._fighter = (faction ?? kind) switch
        {
            Type.Gopnik => fightGo.AddComponent<Gopnik>(),
            Type.Borodach => fightGo.AddComponent<Borodach>(),
            Type.Rabbit => fightGo.AddComponent<Rab>(),
            _ => fightGo.AddComponent<Bomj>(),
        };
        var bootstrap = t.AddComponent<CharacterBootstrap>();
        bootstrap._character = t.AddComponent<Character>();
        bootstrap._fightMover = mover;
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
