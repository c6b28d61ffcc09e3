using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// A line of typed text (a scene's name). While it is shown it takes the keyboard from every action, so a name
/// with "1" or "p" in it spawns nothing and pauses nothing. The proposed name goes at the first key typed;
/// Backspace takes a letter back, Enter gives the name, Escape gives up. Path characters are not taken at all.
/// </summary>
public sealed class NameField : Behaviour
{
    public Text? _text;

    /// <summary>Shown on the proposed name until it is typed over.</summary>
    public Color _proposedColor = Color.gray;
    public Color _typedColor = Color.black;

    public string Value { get; private set; } = "";

    /// <summary>True until the first key: the proposed name is still whole.</summary>
    public bool Proposed { get; private set; }

    public event Action? Submitted;
    public event Action? Cancelled;

    /// <summary>Starts with <paramref name="proposed"/> in the field, replaced by the first key typed.</summary>
    public void Begin(string proposed)
    {
        Value = proposed;
        Proposed = true;
        Show();
    }

    protected override void OnEnable() => Input.keyboardToText = true;

    protected override void OnDisable() => Input.keyboardToText = false;

    protected override void Update()
    {
        foreach (var c in Input.inputString)
        {
            if (SceneSlots.IsPathCharacter(c))
                continue;
            if (Proposed)
                Value = "";
            Proposed = false;
            if (Value.Length < SceneSlots.MaxNameLength * 2)
                Value += c;
        }
        if (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete))
        {
            Value = Proposed || Input.GetKeyDown(Key.Delete) || Value.Length == 0 ? "" : Value[..^LastLetterLength(Value)];
            Proposed = false;
        }
        Show();
        if (Input.GetKeyDown(Key.Enter))
            Submitted?.Invoke();
        else if (Input.GetKeyDown(Key.Escape))
            Cancelled?.Invoke();
    }

    private static int LastLetterLength(string s)
    {
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(s);
        return s.Length - starts[^1];
    }

    private void Show()
    {
        if (_text is null)
            return;
        // a caret that blinks on real time: the field works while the game is paused
        var caret = !Proposed && (int)(Time.unscaledTime * 2f) % 2 == 0 ? "|" : " ";
        _text.text = Value + caret;
        _text.color = Proposed ? _proposedColor : _typedColor;
    }
}
