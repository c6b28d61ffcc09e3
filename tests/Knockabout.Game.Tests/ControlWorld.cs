using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests;

/// <summary>The sandbox scene with its gameplay panel, and characters spawned from the real templates.</summary>
public sealed class ControlWorld : IDisposable
{
    private static readonly Lazy<IReadOnlyList<CreatbleObject>> Templates = new(() => CharacterTemplates.Build());

    // one bank for the whole run, as the sandbox fixture has: the props' and weapons' clips are rendered once
    private static readonly Knockabout.Game.Content.Audio.SoundBank SharedBank = new();

    public ControlWorld(int seed = 1, float frameDelta = 1f / 60f)
    {
        Host = new GameHost(seed) { FrameDelta = frameDelta };
        Host.Runtime.GetSystem<Knockabout.Game.Audio.GameSounds>().Bank = SharedBank;
        Host.BuildScene(s => Parts = SandboxScene.BuildParts(s));
        GameAnalytics.gameAnalytics!.StartupCheck.Wait();
        Panel = Host.Runtime.FindObjectOfType<GameplayPanel>()!;
        Container = Host.Runtime.FindObjectOfType<ObjectContainer>()!;
        Host.RunFrame();
        SandboxPlay.Enter(Host);
    }

    public GameHost Host { get; }

    public SandboxScene.Parts Parts { get; private set; } = null!;

    public GameplayPanel Panel { get; }

    public ObjectContainer Container { get; }

    public GameMode Mode => Parts.GameMode;

    public Character Spawn(Type kind, Vector3 at, float yaw = 0f)
    {
        var template = Templates.Value.First(t => t.TypeObject == kind).gameObject;
        var go = Host.Runtime.Instantiate(template, at, Euler.ToQuaternion(0f, yaw, 0f));
        Container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>()!;
    }

    /// <summary>Waits until a fresh character has got up from its spawn and stands in its walking state.</summary>
    public void Settle(Character character) => Host.RunUntil(() =>
        character._ragdollBehaviour!.balanceState == Knockabout.Engine.Ragdoll.BalanceState.Balanced &&
        character._animator!.GetCurrentAnimatorStateInfo(0).IsName("Move"), 900);

    /// <summary>Taps the character and waits out its reaction until the panel has handed it the controls.</summary>
    public void TakeOver(Character character)
    {
        character.Select(true);
        Host.RunUntil(() => Panel._currentCharacter == character, 200);
    }

    public void Dispose() => Host.Dispose();
}
