/*
 * Stores every parameter type as a float in _values, at the parameter's index in the bound
 * controller, where transitions, state speeds and blends read it. The public getters and setters
 * go through Lookup, which binds on demand and checks name and type; a failed lookup is reported
 * once, setters then do nothing and getters return 0 or false. Binding again puts the defaults
 * back.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Animation;

// Parameters: floats (with damping), ints, bools and triggers, looked up by name.
public sealed partial class Animator
{
    public bool HasParameter(string parameterName) => EnsureBound() && _bound!.IndexOfParameter(parameterName) >= 0;

    public void SetFloat(string parameterName, float value)
    {
        var i = Lookup(parameterName, numeric: true);
        if (i < 0)
            return;
        if (!float.IsFinite(value))
        {
            Report("nan:" + parameterName, $"Animator on '{ObjectName}': {value} for '{parameterName}' ignored.");
            return;
        }
        _values[i] = value;
        // A direct set drops the damping velocity, so a later damped call does not start with old
        // momentum.
        _velocities[i] = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, critically damped over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string parameterName, float value, float dampTime, float deltaTime)
    {
        var i = Lookup(parameterName, numeric: true);
        if (i < 0)
            return;
        if (!float.IsFinite(value) || !float.IsFinite(dampTime) || !float.IsFinite(deltaTime))
        {
            Report("nan:" + parameterName, $"Animator on '{ObjectName}': a NaN or infinite value for '{parameterName}' ignored.");
            return;
        }
        // Without a damp time the value snaps to its target. With no time elapsed, value and
        // velocity both stay as they are.
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        if (deltaTime <= 0f)
            return;
        // The velocity is kept per parameter between calls. Each call moves the value by one step
        // only, so the caller repeats it every frame until the target is reached.
        var v = _velocities[i];
        _values[i] = Mathf.SmoothDamp(_values[i], value, ref v, dampTime, deltaTime);
        _velocities[i] = v;
    }

    public float GetFloat(string parameterName)
    {
        var i = Lookup(parameterName, numeric: true);
        return i < 0 ? 0f : _values[i];
    }

    public void SetInteger(string parameterName, int value)
    {
        var i = Lookup(parameterName, numeric: true);
        // A float holds whole numbers exactly only up to 16,777,216 in size; larger ones may be
        // rounded.
        if (i >= 0)
            _values[i] = value;
    }

    public int GetInteger(string parameterName)
    {
        var i = Lookup(parameterName, numeric: true);
        // Rounding matters when an int was damped through SetFloat. Halves go to the even number,
        // so 2.5 reads as 2.
        return i < 0 ? 0 : (int)MathF.Round(_values[i]);
    }

    public void SetBool(string parameterName, bool value)
    {
        // Bools and triggers both pass this check, which is why SetTrigger and ResetTrigger can
        // share this method.
        var i = Lookup(parameterName, numeric: false);
        if (i >= 0)
            _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string parameterName)
    {
        var i = Lookup(parameterName, numeric: false);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string parameterName) => SetBool(parameterName, true);

    public void ResetTrigger(string parameterName) => SetBool(parameterName, false);

    /// <summary>
    /// Returns the index into _values, or -1 when there is no controller, the name is unknown or
    /// the type is of the other kind. Float and Int count as numeric.
    /// </summary>
    private int Lookup(string parameterName, bool numeric)
    {
        if (!EnsureBound())
        {
            Report("nocontroller", $"Animator on '{ObjectName}' has no controller; parameter '{parameterName}' ignored.");
            return -1;
        }
        var i = _bound!.IndexOfParameter(parameterName);
        if (i < 0)
        {
            Report("param:" + parameterName, $"Animator on '{ObjectName}': controller '{_bound.name}' has no parameter '{parameterName}'.");
            return -1;
        }
        var type = _bound.parameters[i].type;
        var isNumeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
        if (isNumeric != numeric)
        {
            Report("type:" + parameterName, $"Animator on '{ObjectName}': parameter '{parameterName}' is a {type}.");
            return -1;
        }
        return i;
    }

    internal float ReadBlendParameter(string parameterName)
    {
        // Needs a bound controller, as it does not bind by itself. The type is not checked, and an
        // unknown name reads as 0.
        var i = _bound!.IndexOfParameter(parameterName);
        if (i >= 0)
            return _values[i];
        Report("param:" + parameterName, $"Animator on '{ObjectName}': controller '{_bound.name}' has no parameter '{parameterName}'.");
        return 0f;
    }

    private void Report(string key, string message)
    {
        // The key decides what counts as a repeat. An unknown parameter has the same key here and
        // in ConditionsHold, so it is logged once whichever meets it first.
        if (!_reported.Add(key))
            return;
        var log = gameObject?.runtime?.Log;
        log?.Write(LogLevel.Warning, message);
    }
}
