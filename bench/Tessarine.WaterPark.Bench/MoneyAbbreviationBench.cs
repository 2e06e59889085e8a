using BenchmarkDotNet.Attributes;
using Tessarine.Util;

namespace Tessarine.Bench;

/// <summary>The money text refreshed by every counter and price label.</summary>
[MemoryDiagnoser]
public class MoneyAbbreviationBench
{
    // one amount per suffix band, including the truncation edges the game shows most
    [Params(7UL, 999UL, 1_234UL, 25_000_000UL, 1_150_000_000UL, 987_654_321_000_000UL)]
    public ulong Amount { get; set; }

    [Benchmark]
    public string Abbreviate() => Utilities.GetTranslatedValueWithAbreviation(Amount);
}
