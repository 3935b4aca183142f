/*
 * Routes by first argument: "frames" and names OpsBenchCommands finds return their own exit codes;
 * anything else goes whole to BenchmarkDotNet and exits 0.
 */
using BenchmarkDotNet.Running;

namespace Timberline.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["frames", ..])
        {
            return Frame.FrameHarness.Run(args[1..]);
        }

        if (args.Length > 0 && OpsServer.OpsBenchCommands.Find(args[0]) is { } ops)
        {
            return ops(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
