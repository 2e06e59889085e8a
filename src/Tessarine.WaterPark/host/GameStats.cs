namespace Tessarine.Host;

/// <summary>Figures the benchmark line reports.</summary>
public readonly record struct GameStats(int Visitors, int Items, ulong Gold, ulong GoldEarned);
