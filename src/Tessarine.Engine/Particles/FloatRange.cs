namespace Tessarine.Engine;

/// <summary>A number picked uniformly between two ends each time it is drawn; a single value converts to a constant range.</summary>
public readonly struct FloatRange
{
    public float Min { get; }
    public float Max { get; }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value between the ends, drawn from the scene's generator (no draw for a constant).</summary>
    public float Pick(GameRandom random)
    {
        // a constant range spends no random number, so adding one leaves the other draws of a seeded run alone
        if (Min == Max) return Min;
        return random.Range(Min, Max);
    }

    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
