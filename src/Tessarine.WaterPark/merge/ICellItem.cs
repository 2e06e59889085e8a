using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>What a cell holds: something with a scene node that knows its cell.</summary>
public interface ICellItem
{
    Cell? Cell { get; set; }
    Transform Transform { get; }
}
