using BenchmarkDotNet.Running;

namespace Pebblequay.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Pebblequay.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
