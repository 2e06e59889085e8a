namespace Tessarine.Engine;

/// <summary>A colour picked as a random blend between two colours each time it is drawn; one colour converts to a constant.</summary>
public readonly struct ColorRange
{
    public Color A { get; }
    public Color B { get; }

    public ColorRange(Color a, Color b)
    {
        A = a;
        B = b;
    }

    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Pick(GameRandom random)
    {
        if (A == B) return A;
        return Color.LerpUnclamped(A, B, random.Value);
    }

    public override string ToString() => A == B ? A.ToString() : $"{A}..{B}";
}
