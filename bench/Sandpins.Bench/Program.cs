using BenchmarkDotNet.Running;

namespace Sandpins.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["physics-quick", ..]) { Physics.PhysicsQuickRun.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0.5f, args.Length <= 2 || bool.Parse(args[2])); return; }
        if (args is ["physics-alloc"]) { Physics.PhysicsAllocationRun.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
