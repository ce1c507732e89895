using BenchmarkDotNet.Running;

namespace Sandpins.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["physics-quick"]) { Physics.PhysicsQuickRun.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
