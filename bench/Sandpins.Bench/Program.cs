using BenchmarkDotNet.Running;

namespace Sandpins.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window draw figures need a real (or Xvfb) window, which BenchmarkDotNet's child processes do not get.
        if (args.Contains("--draw-balls")) return View.BallDrawBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
