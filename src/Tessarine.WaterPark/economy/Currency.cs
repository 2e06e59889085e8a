using System;
using Tessarine.Engine;

namespace Tessarine.Economy;

/// <summary>An amount of one currency with a change event. Buyers test Amount ≥ price before calling Reduce.</summary>
[Serializable]
public sealed class Currency
{
    public Sprite? Icon;

    /// <summary>The amount owned; a few callers write it directly (no event).</summary>
    public ulong Amount;

    /// <summary>Raised with the new amount after Add, Reduce and Set.</summary>
    public GameEvent<ulong> OnChanged = new();

    /// <summary>Everything added since the game started (for the benchmark line, not saved).</summary>
    public ulong TotalAdded { get; private set; }

    public bool IsEmpty => Amount == 0;

    /// <summary>Adds, stopping at the largest amount instead of wrapping round to a small one.</summary>
    public void Add(ulong amount)
    {
        Amount = SaturatingAdd(Amount, amount);
        TotalAdded = SaturatingAdd(TotalAdded, amount);
        OnChanged.Invoke(Amount);
    }

    public static ulong SaturatingAdd(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    public static ulong SaturatingMultiply(ulong a, ulong b) => b != 0 && a > ulong.MaxValue / b ? ulong.MaxValue : a * b;

    /// <summary>Subtracts, flooring at zero; never fails.</summary>
    public void Reduce(ulong amount)
    {
        Amount = Amount < amount ? 0 : Amount - amount;
        OnChanged.Invoke(Amount);
    }

    public void Set(ulong amount)
    {
        Amount = amount;
        OnChanged.Invoke(amount);
    }

    /// <summary>Zero without a change event: views keep the old amount until the next change.</summary>
    public void Reset() => Amount = 0;
}
