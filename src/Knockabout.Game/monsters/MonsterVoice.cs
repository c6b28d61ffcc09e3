using Knockabout.Engine.Animation;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Monsters;

/// <summary>Plays the monster's sound pools when its animations call for them (steps, growls, the swing's roar, grunts).</summary>
public sealed class MonsterVoice : Behaviour, IAnimationEventReceiver
{
    public MonsterPull_1? _steps;
    public MonsterPull_2? _growls;
    public MonsterPull_3? _roars;
    public MonsterPull_4? _grunts;

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        switch (animationEvent.functionName)
        {
            case "PlaySound1": _steps?.PlaySound1(); break;
            case "PlaySound2": _growls?.PlaySound2(); break;
            case "PlaySound3": _roars?.PlaySound3(); break;
            case "PlaySound4": _grunts?.PlaySound4(); break;
        }
    }
}
