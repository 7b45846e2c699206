using BenchmarkDotNet.Running;

namespace OrbitPop.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // "trace-show": plays the level-complete show a few times in this process and prints every
        // slow frame with its phases, to find what a slow frame spends its time on.
        if (args is ["trace-show", ..])
        {
            LevelCompleteShowBenchmark.Trace(runs: 8, slowMs: 2);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
