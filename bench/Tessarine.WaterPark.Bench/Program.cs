using BenchmarkDotNet.Running;

namespace Tessarine.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tessarine.WaterPark.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
