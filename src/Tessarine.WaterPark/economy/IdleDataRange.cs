using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Economy;

/// <summary>
/// A curve over a fixed run of levels: the price grows linearly, the value moves from valueRange.x at the first
/// level to valueRange.y at the last and stays at the ends outside the run.
/// </summary>
public sealed class IdleDataRange : IdleData
{
    public Vector2 valueRange;

    /// <summary>x = first level, y = last level; y must exceed x.</summary>
    public Vector2Int levelsRange = new(1, 2);

    /// <summary>initialPrice + priceIncrement × level, kept inside 0 and the largest amount.</summary>
    public override ulong Price(int level)
    {
        Int128 price = (Int128)initialPrice + (Int128)priceIncrement * level;
        if (price < 0) return 0;
        return price > ulong.MaxValue ? ulong.MaxValue : (ulong)price;
    }

    public override float Value(int level)
    {
        // an empty run has no slope: the value is one end or the other instead of NaN
        if (levelsRange.Y <= levelsRange.X) return level >= levelsRange.Y ? valueRange.Y : valueRange.X;
        float t = MathX.Clamp01(Utilities.Normalize(level, levelsRange.X, levelsRange.Y, false, false));
        return valueRange.X + (valueRange.Y - valueRange.X) * t;
    }

    public override bool IsLastLevel(int level) => level >= levelsRange.Y;

    // A stored level above the last one stays where it is: a purchase never lowers the level.
    public override int LevelUp(int level) => level >= levelsRange.Y ? level : level + 1;
}
