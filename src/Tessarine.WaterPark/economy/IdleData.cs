namespace Tessarine.Economy;

/// <summary>A curve over an upgrade's level: its price, its value, where it ends and how a purchase moves the level.</summary>
public abstract class IdleData
{
    public ulong initialPrice;
    public ulong priceIncrement;

    public abstract float Value(int level);
    public abstract ulong Price(int level);
    public abstract bool IsLastLevel(int level);

    /// <summary>The level after one purchase.</summary>
    public abstract int LevelUp(int level);
}
