namespace Knockabout.Engine.Core;

/// <summary>
/// The few statics the game keeps (single instances) register how to reset themselves here, so each
/// new runtime, and each test, starts clean.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resetters = new();

    public static void Register(Action reset)
    {
        lock (Resetters)
            Resetters.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resetters)
            all = Resetters.ToArray();
        foreach (var r in all)
            r();
    }
}
