namespace Knockabout.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/Knockabout.Bench -- physics</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        // add a benchmark here with its command name
        return name switch
        {
            "physics" => PhysicsBench.Run(args),
            "callbacks" => CallbacksBench.Run(args),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Knockabout.Bench <physics|callbacks>");
        return 2;
    }
}
