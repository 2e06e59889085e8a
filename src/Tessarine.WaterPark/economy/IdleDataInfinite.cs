using System;

namespace Tessarine.Economy;

/// <summary>A curve without end: the price grows with the square of the level, the value linearly.</summary>
public sealed class IdleDataInfinite : IdleData
{
    public float initialValue;
    public float valueIncrement;

    /// <summary>initialPrice + (priceIncrement × level)²; a price too big for 64 bits stays at the largest amount instead of wrapping round to a cheap one.</summary>
    public override ulong Price(int level)
    {
        // the square of a negative level is the square of its size, as the unsigned sum would give too
        UInt128 step = (UInt128)priceIncrement * (ulong)Math.Abs((long)level);
        if (step > ulong.MaxValue) return ulong.MaxValue;
        UInt128 price = step * step + initialPrice;
        return price > ulong.MaxValue ? ulong.MaxValue : (ulong)price;
    }

    public override float Value(int level) => initialValue + valueIncrement * level;

    public override bool IsLastLevel(int level) => false;

    public override int LevelUp(int level) => level == int.MaxValue ? level : level + 1;
}
