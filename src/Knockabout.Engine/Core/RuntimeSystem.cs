namespace Knockabout.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, pointer routing, animation, cameras, the
/// renderer). One instance per runtime, created on first use with <see cref="Runtime.GetSystem{T}"/>.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    internal void Attach(Runtime runtime)
    {
        Runtime = runtime;
        OnAttached();
    }

    protected virtual void OnAttached()
    {
    }

    /// <summary>Phase 2, after every FixedUpdate of one fixed step (the physics step and its contacts).</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>Phase 3: pointer events of the UI and of colliders.</summary>
    protected internal virtual void PointerPhase()
    {
    }

    /// <summary>Phase 6: animators evaluate, root motion, animation events.</summary>
    protected internal virtual void AnimationPhase(float dt)
    {
    }

    /// <summary>Phase 8: the live camera is chosen.</summary>
    protected internal virtual void CameraPhase(float dt)
    {
    }

    /// <summary>Phase 9: drawing (desktop only).</summary>
    protected internal virtual void RenderPhase()
    {
    }

    /// <summary>Before the active scene's objects are torn down by a scene load.</summary>
    protected internal virtual void SceneUnloading(Scene scene)
    {
    }
}
