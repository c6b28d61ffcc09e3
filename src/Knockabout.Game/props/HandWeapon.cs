using System.Collections;
using Analytics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// A weapon a character carries in its hand (bat, bottle, knife, the rifle's body): its damage is added to
/// the holder's blows, it turns to face where the camera looks while the player drags it, and it sounds
/// its contacts like any prop. It never passes an impact on by itself.
/// </summary>
public sealed class HandWeapon : UseObject, IDestructive, ISelectableObject, IThrowing, IDestroyble
{
    private const int _speedRotation = 10;

    /// <summary>Added to the holder's blow.</summary>
    public float Damage;

    public bool _isSelect;
    public Camera? _camera;
    public Character? _owner;

    public bool IsSelect => _isSelect;

    public bool HasOwner => _owner is not null;

    /// <summary>Whether the holder is the character under the player's direct control.</summary>
    public bool IsPlaying => _owner is { IsPlaying: true };

    public Character? Owner => _owner;

    protected override void Awake()
    {
        base.Awake();
        _camera = Camera.MainOf(Runtime);
    }

    protected override void OnEnable() => Runtime.GetSystem<WeaponsInPlay>().Add(this);

    protected override void OnDisable() => Runtime.GetSystem<WeaponsInPlay>().Remove(this);

    public void Select(bool isSelect)
    {
        _isSelect = isSelect;
        if (isSelect)
            StartCoroutine(FaceCamera());
    }

    // made once: a pick-up in a brawl built the same two strings again each time
    private string? _chooseEvent;

    public void SetOwner(Character owner)
    {
        var text = _chooseEvent ??= "choose_" + (GetComponent<CreatbleObject>()?.TypeObject.ToString().ToLowerInvariant() ?? "");
        GameAnalytics.gameAnalytics?.LogEvent(text);
        Log.Info(text);
        _owner = owner;
    }

    public void DeleteOwner() => _owner = null;

    public void Destruct(IDestructibleObject destructableObject)
    {
    }

    protected override void OnCollisionEnter(Collision collision) => HandContact(collision);

    // a moment after the grab the weapon swings round to point where the player looks, and keeps doing so
    private IEnumerator FaceCamera()
    {
        yield return new WaitForSeconds(0.5f);
        while (_isSelect)
        {
            _camera ??= Camera.MainOf(Runtime);
            if (_camera is not null)
                transform.rotation = Quaternion.Lerp(transform.rotation, _camera.transform.rotation, MathF.Min(1f, Time.deltaTime * _speedRotation));
            yield return null;
        }
    }
}
