using BenchmarkDotNet.Running;

namespace Pebblequay.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- mesher-pass [passes [cells [iso]]]   (a quick side-by-side timer)
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- physics-step [steps [counts]]   (the slime island at 50 to 400 slimes, or the counts given: 50,100)
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- physics-alloc [warm [steps [counts [drift]]]]   (what the island allocates once settled; drift: hops all leaning one way)
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- late-work [rounds]   (the late-work fan-out by worker count)
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "mesher-pass")
        {
            Blob.MesherPassTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 2000,
                args.Length > 2 ? int.Parse(args[2]) : 0,
                args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0f);
            return;
        }
        if (args.Length > 0 && args[0] == "physics-step")
        {
            PhysicsStepTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 500,
                args.Length > 2 ? Array.ConvertAll(args[2].Split(','), int.Parse) : null);
            return;
        }
        if (args.Length > 0 && args[0] == "physics-alloc")
        {
            PhysicsAllocationTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 3000, args.Length > 2 ? int.Parse(args[2]) : 10000,
                args.Length > 3 ? Array.ConvertAll(args[3].Split(','), int.Parse) : null, steady: !(args.Length > 4 && args[4] == "drift"));
            return;
        }
        if (args.Length > 0 && args[0] == "late-work")
        {
            Core.LateWorkTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 25);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
