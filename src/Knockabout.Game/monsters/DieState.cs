/*
 * Plays out a monster's death in two stages. Enabling the state starts the death animation and the
 * cry; the animation's "Dying" event then reaches OnAnimationEvent, which spawns the burst and
 * starts the coroutine that destroys the monster. Without that event this state never removes the
 * body.
 */
using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Monsters;

/// <summary>Dying: the death animation and cry; when the animation ends, a burst and the body goes a second later.</summary>
public sealed class DieState : State, IAnimationEventReceiver
{
    public const string DyingEvent = "Dying";

    // template values
    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _dieSound;
    public GameObject? _dyingParticle;

    protected override void OnEnable()
    {
        _animator?.SetTrigger("reg");
        _animator?.SetBool("isDying", true);
        PlayDieSound();
    }

    // from an object of its own, so the cry outlives the monster
    private void PlayDieSound()
    {
        if (_dieSound is null)
            return;
        var temp = Runtime.CreateObject("One shot audio");
        temp.transform.position = transform.position;
        var source = temp.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.clip = _dieSound;
            s.spatialBlend = 1f;
            s.volume = _audioSource?.volume ?? 1f;
            s.group = _audioSource?.group ?? default;
        });
        source.Play();
        // The delay is scaled by game speed so that the source lasts the clip's real length: a 2
        // second clip at timeScale 0.5 gets 1. The 0.01 floor keeps a paused game from giving a
        // delay of 0.
        Destroy(temp, _dieSound.length * Math.Max(Time.timeScale, 0.01f));
    }

    public void Dying()
    {
        if (_dyingParticle is not null)
            ParticleSystem.Spawn(Runtime, _dyingParticle, transform.position, transform.rotation)?.Play();
        StartCoroutine(Remove());
    }

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(1f);
        Destroy(gameObject);
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == DyingEvent)
            Dying();
    }
}
