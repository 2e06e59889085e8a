using BenchmarkDotNet.Running;
using Tessarine.Bench.Render;

namespace Tessarine.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tessarine.WaterPark.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Tessarine.WaterPark.Bench -- render     (under a display)
    // dotnet run -c Release --project bench/Tessarine.WaterPark.Bench -- startup    (under a display)
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "render": return RenderComparison.Run(args[1..]);
            case "bare-loop": return BareLoop.Run(args[1..]);
            case "startup": return StartupComparison.Run(args[1..]);
            case "bare-window": return StartupComparison.BareWindow();
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
