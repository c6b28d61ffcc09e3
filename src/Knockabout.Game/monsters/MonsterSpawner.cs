using Knockabout.Game.Characters;

namespace Knockabout.Game.Monsters;

/// <summary>
/// The countdown that brings a monster to the controlled character. Until the spawner is built this
/// only remembers whom it would hunt, so the gameplay panel's calls have somewhere to go.
/// </summary>
public class MonsterSpawner : Behaviour
{
    public CharacterHealth? Hunted { get; private set; }

    public virtual void StartSpawn(CharacterHealth characterHealth) => Hunted = characterHealth;

    public virtual void Stop() => Hunted = null;
}
