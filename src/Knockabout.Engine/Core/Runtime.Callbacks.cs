/*
 * Runs game code inside try/catch, so a throwing callback is logged with its behaviour's type and
 * object name and the caller carries on. Invoke covers the engine's own callbacks by enum value,
 * while SafeCall takes a delegate for other events. RunList has its own catch around whole ranges
 * and shares only LogCallbackException.
 */
namespace Knockabout.Engine.Core;

// Callbacks: calling a behaviour's callback so that an exception is logged and the frame goes on.
public sealed partial class Runtime
{
    internal enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    private void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.CallAwake(); break;
                case Callback.OnEnable: b.CallOnEnable(); break;
                case Callback.Start: b.CallStart(); break;
                case Callback.OnDisable: b.CallOnDisable(); break;
                case Callback.OnDestroy: b.CallOnDestroy(); break;
                case Callback.FixedUpdate: b.CallFixedUpdate(); break;
                case Callback.Update: b.CallUpdate(); break;
                case Callback.LateUpdate: b.CallLateUpdate(); break;
            }
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, b, callback);
        }
    }

    /// <summary>Runs a game callback (a collision, a pointer event) with the engine's exception guard.</summary>
    public void SafeCall(Behaviour target, string callbackName, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {target.GetType().Name}.{callbackName} on '{target.name}'");
        }
    }

    /// <summary>
    /// Target and argument are passed through to the delegate, so the caller can use a static
    /// lambda and avoid allocating a closure per event.
    /// </summary>
    public void SafeCall<TArg>(Behaviour target, string callbackName, Action<Behaviour, TArg> action, TArg arg)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {target.GetType().Name}.{callbackName} on '{target.name}'");
        }
    }

    /// <summary>
    /// The enum member's name becomes log text, as in "Exception in Door.Start on 'Gate'".
    /// </summary>
    private void LogCallbackException(Exception ex, Behaviour b, Callback callback) =>
        Log.Exception(ex, $"Exception in {b.GetType().Name}.{callback} on '{b.name}'");
}
