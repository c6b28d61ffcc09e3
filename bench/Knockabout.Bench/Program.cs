namespace Knockabout.Bench;

public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["callbacks"] = CallbacksBench.Run,
        ["audio"] = AudioBench.Run,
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
