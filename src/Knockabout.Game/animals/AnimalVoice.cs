using Knockabout.Engine.Animation;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Animals;

/// <summary>
/// Plays the animal's call when a clip of its animator asks for it ("PlaySound1".."PlaySound4", one per call
/// pool), now and then rather than every loop so a yard full of animals does not drone.
/// </summary>
public sealed class AnimalVoice : Behaviour, IAnimationEventReceiver
{
    public AnimalPull_1? _pool1;
    public AnimalPull_2? _pool2;
    public AnimalPull_3? _pool3;
    public AnimalPull_4? _pool4;

    /// <summary>The chance that one asking event calls.</summary>
    public float _chance = 0.4f;

    protected override void Awake()
    {
        _pool1 ??= GetComponent<AnimalPull_1>();
        _pool2 ??= GetComponent<AnimalPull_2>();
        _pool3 ??= GetComponent<AnimalPull_3>();
        _pool4 ??= GetComponent<AnimalPull_4>();
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        var pool = animationEvent.functionName switch
        {
            "PlaySound1" => 1,
            "PlaySound2" => 2,
            "PlaySound3" => 3,
            "PlaySound4" => 4,
            _ => 0,
        };
        if (pool == 0 || Random.Range(0f, 1f) >= _chance)
            return;
        switch (pool)
        {
            case 1:
                _pool1?.PlaySound1();
                break;
            case 2:
                _pool2?.PlaySound2();
                break;
            case 3:
                _pool3?.PlaySound3();
                break;
            default:
                _pool4?.PlaySound4();
                break;
        }
    }
}
