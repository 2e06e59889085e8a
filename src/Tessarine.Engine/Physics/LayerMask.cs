namespace Tessarine.Engine;

/// <summary>Layer bit masks for casts and overlaps: bit n stands for layer n (0..31).</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The mask of one layer; 0 for a layer outside 0..31.</summary>
    public static int Of(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    public static int Of(int a, int b) => Of(a) | Of(b);

    public static int Of(int a, int b, int c) => Of(a) | Of(b) | Of(c);

    /// <summary>Whether the mask lets the layer through; a layer outside 0..31 passes nothing.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
