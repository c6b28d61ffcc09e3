namespace Knockabout.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Knockabout.Bench -- physics</c>.</summary>
public static class Program
{
    // add a benchmark here with its command name; each gets the arguments after its name
    private static readonly Dictionary<string, Func<string[], int>> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["callbacks"] = CallbacksBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["animators"] = AnimatorsBench.Run,
        ["audio"] = AudioBench.Run,
        ["ragdolls"] = RagdollBench.Run,
        ["render"] = RenderBench.Run,
        ["renderprofile"] = RenderProfile.Run,
        ["startup"] = StartupBench.Run,
        ["props"] = PropsBench.Run,
        ["soak"] = SoakBench.Run,
        ["explosions"] = ExplosionsBench.Run,
        ["bullets"] = BulletsBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["agents"] = AgentsBench.Run,
        ["fullscene"] = FullSceneBench.Run,
        ["crowd"] = CrowdBench.Run,
        ["cars"] = CarsBench.Run,
        ["snapshot"] = SnapshotBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Knockabout.Bench <{string.Join('|', Benches.Keys)}> [options]");
            return 2;
        }
        return run(args[1..]);
    }
}
