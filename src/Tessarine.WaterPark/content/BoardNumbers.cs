namespace Tessarine.Content;

/// <summary>The board's tuned numbers: the purchase progression and the locked cell groups.</summary>
public sealed class BoardNumbers
{
    public int ProgressIncrement { get; init; } = 5;
    public ulong InitialPrice { get; init; } = 10;
    public ulong PriceIncrement { get; init; } = 3;
    public int StartingItems { get; init; } = 2;
    public GroupNumbers[] Groups { get; init; } = System.Array.Empty<GroupNumbers>();

    /// <summary>One purchasable group: its saved id, its cells (board indexes) and its Gem price.</summary>
    public sealed record GroupNumbers(int Id, int[] Cells, ulong Price);
}
