/*
 * Exercises the monster's state machine twice: on a bare object with hand-made states and
 * transitions, then on a monster built from its template. Each test steps the fixture's host frame
 * by frame, because landing, transitions and strikes take effect while frames run, and then reads
 * the current state, the enabled flags and the game mode. The bare machine fixes the rules for
 * entering, leaving and resetting states. The template tests give a monster a character to hunt
 * and follow it through falling, running, striking and dying. The fixture is shared through a
 * field and disposed after the test.
 */
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Monsters;

public sealed class StateMachineTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    // a transition whose condition the test holds up or down
    private sealed class Flag : Transition
    {
        /// <summary>
        /// Read by Holds, so it stands for the condition itself; Raise bypasses it and sets the
        /// resulting NeedTransit directly.
        /// </summary>
        public bool Up;

        public void Raise() => NeedTransit = true;

        protected override bool Holds() => Up;
    }

    private sealed class Plain : State;

    /// <summary>
    /// Starts a behaviour switched off and hands it back, so that an enabled flag seen later was
    /// set by the machine and not left over from adding the component.
    /// </summary>
    private static T Off<T>(T b) where T : Behaviour
    {
        b.enabled = false;
        return b;
    }

    [Fact]
    public void The_machine_enables_only_the_current_state_and_its_transitions_and_the_first_raised_flag_wins()
    {
        var go = _f.Host.Runtime.CreateObject("Machine");
        var a = Off(go.AddComponent<Plain>());
        var b = Off(go.AddComponent<Plain>());
        var c = Off(go.AddComponent<Plain>());
        // The target state goes in through the callback of AddComponent, so the transition already
        // has it when Lead returns. The states must therefore exist before the transitions that
        // lead to them.
        Flag Lead(State to) => Off(go.AddComponent<Flag>(f => f._targetState = to));
        var toB = Lead(b);
        var toC = Lead(c);
        var back = Lead(a);
        a._transitions = [toB, toC];
        b._transitions = [back];
        // The machine comes last, since its callback needs the finished states and their
        // transition lists.
        var machine = go.AddComponent<EnemyStateMachine>(m =>
        {
            m._firstState = a;
            m._states = [a, b, c];
        });
        _f.Host.RunFrame();
        Assert.Same(a, machine.CurrentState);
        // The flags read in the order of the array: a is on with its two transitions toB and toC,
        // while b, c and back, which belongs to b, are off.
        Assert.Equal([true, false, false, true, true, false], new Behaviour[] { a, b, c, toB, toC, back }.Select(x => x.enabled));

        // both flags up in the same frame: the one listed first decides
        toC.Up = toB.Up = true;
        // Two frames leave room for a condition to be noted and for the machine to act on it. Both
        // flags point away from a, and toB wins because it comes first in a._transitions.
        _f.Host.RunFrames(2);
        Assert.Same(b, machine.CurrentState);
        Assert.Equal([false, true, false, false, false, true], new Behaviour[] { a, b, c, toB, toC, back }.Select(x => x.enabled));

        // a target enters the first state again (the state that was current is not left)
        var target = _f.Host.Runtime.CreateObject("Target").transform;
        // The conditions go down before Init enters a again, otherwise a would move on to b in the
        // following frames.
        toB.Up = toC.Up = false;
        machine.Init(target);
        Assert.Same(a, machine.CurrentState);
        // Init hands the target to the first state and also to the transitions of that state.
        Assert.Equal([target, target, target], new[] { a.Target, toB.Target, toC.Target });
        Assert.True(b.enabled);

        // entering a state that is on and has a target changes nothing: no new target, the flags keep their values
        toC.Raise();
        // Up is still false here, so NeedTransit is true only through Raise. If Enter cleared the
        // flags on a state that is already on, nothing would set this one again and the next frame
        // could not reach c.
        a.Enter(_f.Host.Runtime.CreateObject("Other").transform);
        Assert.Same(target, a.Target);
        Assert.True(toC.NeedTransit);
        _f.Host.RunFrame();
        Assert.Same(c, machine.CurrentState);

        // taking the target away clears it everywhere and leaves the current state on
        machine.FullReset();
        Assert.Equal(new Transform?[] { null, null, null }, new[] { a.Target, toB.Target, toC.Target });
        Assert.Same(c, machine.CurrentState);
        Assert.True(c.enabled);
    }

    // the monster from its template on a floor with a walkable area, and a bare character to hunt
    private (Monster monster, CharacterHealth prey) MonsterAndPrey()
    {
        // The box is 1 high and centred at -0.5, which puts its top at height 0, the level that
        // the landing check measures from.
        var floor = _f.Host.Runtime.CreateObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(60f, 1f, 60f));
        // The walkable square reaches 25 from the middle and the floor 30, so a strip of floor 5
        // wide lies outside it. Positions used by the tests must stay within the 25.
        _f.Host.Runtime.CreateObject("Navigation").AddComponent<NavMeshSurface>(s => s.size = new Vector2(50f, 50f));
        var template = MonsterTemplate.Build(_f.Host.Runtime.GetSystem<GameSounds>());
        // It starts 1.5 up, so it has to fall before it can walk.
        var monster = _f.Host.Runtime.Instantiate(template, new Vector3(0f, 1.5f, 0f), Quaternion.Identity).GetComponent<Monster>()!;
        // Instantiate is called directly here, so the registry has to be told of the monster; the
        // check that it lets the monster go needs it listed first.
        _f.Container.Add(monster.GetComponent<CreatbleObject>()!);
        var prey = _f.Spawn(GameFixture.Spawnable(Type.Gopnik))!;
        // At 12 away the prey is out of striking reach, which forces a run before the first
        // attack.
        prey.transform.position = new Vector3(12f, 0f, 0f);
        return (monster, prey.AddComponent<CharacterHealth>());
    }

    [Fact]
    public void A_dropped_monster_falls_then_walks_and_runs_the_wiring_idle_run_attack_run_idle_and_dies_from_any_of_them()
    {
        // Starts from Dance so that the Peace checked after the first frame must have been set by
        // placing the monster.
        _f.Mode.SetState(GameMode.StateCharacters.Dance);
        var (monster, prey) = MonsterAndPrey();
        var machine = monster._enemyStateMachine!;
        var body = monster.GetComponent<Rigidbody>()!;
        var agent = monster.GetComponent<NavMeshAgent>()!;
        _f.Host.RunFrame();
        Assert.IsType<IdleState>(machine.CurrentState);
        // placing it ends the dance
        Assert.Equal(GameMode.StateCharacters.Peace, _f.Mode.StateGameCharacters);
        // Physics and navigation take turns moving the monster: in the air the body is dynamic and
        // the agent off, and on landing the body becomes kinematic and the agent comes on. With
        // both active they would compete for the same transform.
        Assert.False(body.isKinematic);
        Assert.False(agent.enabled);
        _f.Host.RunUntil(() => body.isKinematic, 120);
        Assert.True(agent.enabled);
        Assert.InRange(monster.transform.position.Y, -0.05f, 0.3f);

        monster.SetTarget(prey);
        // Target is the transform of the character's FightMover, not that of the prey object,
        // while TargetHealth is the component that was passed in.
        Assert.Same(prey.GetComponent<CharacterBootstrap>()!.FightMover!.transform, monster.Target);
        _f.Host.RunFrames(3);
        Assert.IsType<RunState>(machine.CurrentState);
        Assert.Equal(GameMode.StateCharacters.Monster, _f.Mode.StateGameCharacters);
        _f.Host.RunUntil(() => machine.CurrentState is AttackState, 600);
        Assert.IsType<AttackState>(machine.CurrentState);
        Assert.InRange(Vector3.Distance(monster.transform.position, prey.transform.position), 1f, MonsterTemplate.StrikeReach);
        // The run stops in the first frame that shows lost health, so the exact comparison below
        // sees the damage of one strike.
        _f.Host.RunUntil(() => prey.CurrentHealth < prey._maxHealth, 240);
        Assert.Equal(prey._maxHealth - MonsterTemplate.StrikeDamage, prey.CurrentHealth);

        // Ten units sideways takes the prey out of reach again, so the attack has to give way to
        // another run.
        prey.transform.position += new Vector3(0f, 0f, 10f);
        _f.Host.RunFrames(3);
        Assert.IsType<RunState>(machine.CurrentState);
        monster.DeleteTarget();
        _f.Host.RunFrames(3);
        Assert.IsType<IdleState>(machine.CurrentState);
        Assert.Equal(GameMode.StateCharacters.Peace, _f.Mode.StateGameCharacters);

        // A new target takes the monster out of idle before the killing blow, so death is entered
        // from a state other than the one it started in.
        monster.SetTarget(prey);
        _f.Host.RunFrames(3);
        // Monster mode is set by hand so that the Peace checked after the blow has to come from
        // the death.
        _f.Mode.SetState(GameMode.StateCharacters.Monster);
        // Damage equal to the full health kills in one blow, since nothing has hurt this monster
        // before.
        monster.GetComponent<MonsterHealth>()!.TakeDamage(MonsterTemplate.MaxHealth);
        _f.Host.RunFrames(2);
        Assert.IsType<DieState>(machine.CurrentState);
        Assert.Equal(GameMode.StateCharacters.Peace, _f.Mode.StateGameCharacters);
        Assert.Equal(1, _f.Host.AnalyticsCount("lose_monster"));
        // the collapse ends, then it is gone a second later, and the registry lets it go
        _f.Host.RunSeconds(3f);
        Assert.True(monster.IsDestroyed);
        Assert.Empty(_f.Container._monsters);
        Assert.Equal(0, _f.Container.CurrentCount(Type.Monster));
    }

    [Fact]
    public void A_monster_whose_character_goes_while_it_strikes_goes_too()
    {
        var (monster, prey) = MonsterAndPrey();
        // At 1.5 the prey is near enough to be struck almost at once, hence the budget of 120
        // frames instead of the 600 allowed for the long run.
        prey.transform.position = new Vector3(1.5f, 0f, 0f);
        _f.Host.RunUntil(() => monster.GetComponent<Rigidbody>()!.isKinematic, 120);
        monster.SetTarget(prey);
        // The strike must be under way before the prey is destroyed, because losing the character
        // in this state is the case under test.
        _f.Host.RunUntil(() => monster._enemyStateMachine!.CurrentState is AttackState, 120);
        _f.Host.Runtime.Destroy(prey.gameObject);
        _f.Host.RunFrames(3);
        Assert.True(monster.IsDestroyed);
    }

    [Fact]
    public void SetTarget_with_no_character_fails_with_its_message_and_keeps_the_target()
    {
        var (monster, prey) = MonsterAndPrey();
        // A valid target is set first, so that the check after the failure can show it was kept.
        monster.SetTarget(prey);
        var error = Assert.Throws<NullReferenceException>(() => monster.SetTarget(null));
        // The text is compared in full, so rewording the message in the monster breaks this test.
        Assert.Equal("Передана пустая цель!", error.Message);
        Assert.Same(prey, monster.TargetHealth);
        Assert.Throws<NullReferenceException>(() => monster.GetComponent<MonsterAttack>()!.SetTarget(null));
    }
}
