using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Input;

/// <summary>
/// A gamepad played from a text file (<c>--pad-feed PATH</c>), for trying pad play on a machine with no
/// pad: every frame it reads the lines added to the file since and applies them to the engine's pad
/// state as the real pad would. Lines: <c>connect [name]</c>, <c>disconnect</c>,
/// <c>press|release|tap BUTTON</c> (South East West North LeftShoulder RightShoulder Select Start
/// LeftStickPress RightStickPress DpadUp DpadDown DpadLeft DpadRight), <c>stick left|right X Y</c>
/// (y up), <c>trigger left|right V</c>, <c>wait FRAMES</c>, and <c>#</c> comments. A line it cannot
/// read is logged and skipped.
/// </summary>
internal sealed class PadFeed : IDisposable
{
    private readonly StreamReader _reader;
    private readonly EngineLog _log;
    private readonly List<GamepadButton> _tapped = new();
    private string _partial = "";
    private int _wait;

    private PadFeed(StreamReader reader, EngineLog log)
    {
        _reader = reader;
        _log = log;
    }

    /// <summary>The feed, or null (logged) when the file cannot be opened.</summary>
    public static PadFeed? Open(string path, EngineLog log)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new PadFeed(new StreamReader(stream), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The pad feed '{path}' cannot be read ({ex.Message}); playing without it.");
            return null;
        }
    }

    public void Poll(GamepadState pad)
    {
        foreach (var b in _tapped)
            pad.SetButton(b, false);
        _tapped.Clear();
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        while (_wait == 0 && NextLine() is { } line)
            Apply(pad, line);
    }

    // whole lines only: a line still being written waits for its end
    private string? NextLine()
    {
        while (true)
        {
            var c = _reader.Read();
            if (c < 0)
                return null;
            if (c == '\n')
            {
                var line = _partial.Trim();
                _partial = "";
                return line;
            }
            _partial += (char)c;
        }
    }

    private void Apply(GamepadState pad, string line)
    {
        if (line.Length == 0 || line.StartsWith('#'))
            return;
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool Side(string s) => s.Equals("left", StringComparison.OrdinalIgnoreCase);
        float Number(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
        try
        {
            switch (w[0].ToLowerInvariant())
            {
                case "connect":
                    pad.SetConnected(true, w.Length > 1 ? string.Join(' ', w[1..]) : "Pad feed");
                    break;
                case "disconnect":
                    pad.SetConnected(false);
                    break;
                case "press" or "release" or "tap":
                    var button = Enum.Parse<GamepadButton>(w[1], ignoreCase: true);
                    pad.SetButton(button, w[0] != "release");
                    if (w[0] == "tap")
                        _tapped.Add(button);
                    break;
                case "stick":
                    var v = new Vector2(Number(2), Number(3));
                    pad.SetAxis(Side(w[1]) ? GamepadAxis.LeftX : GamepadAxis.RightX, v.X);
                    pad.SetAxis(Side(w[1]) ? GamepadAxis.LeftY : GamepadAxis.RightY, v.Y);
                    break;
                case "trigger":
                    pad.SetAxis(Side(w[1]) ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger, Number(2));
                    break;
                case "wait":
                    _wait = Math.Max(0, (int)Number(1));
                    break;
                default:
                    throw new FormatException("unknown command");
            }
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException)
        {
            _log.Warning($"Pad feed: '{line}' was not understood ({ex.Message}); skipped.");
        }
    }

    public void Dispose() => _reader.Dispose();
}
