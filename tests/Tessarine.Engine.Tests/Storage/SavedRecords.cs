namespace Tessarine.Engine.Tests.Storage;

// Shaped like the game's saved records: public fields, serialised under their own names.
public struct CellItem
{
    public int level;
    public int cellIndex;
}

public sealed class PathProgress
{
    public int progress;
    public int level;
    public ulong earned;
}
