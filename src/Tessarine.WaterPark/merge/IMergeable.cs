using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>A board item that can be merged with an equal one.</summary>
public interface IMergeable
{
    int Level { get; }
    bool IsInteractable { get; set; }
    MeshRenderer? Model { get; }
    void SetLevel(int level);
    void MoveTo(Vector3 position, float duration, Action? onComplete);
    void Popup();

    /// <summary>The saved form of one board item.</summary>
    [Serializable]
    public struct SaveData
    {
        public int level;
        public int cellIndex;

        public SaveData(int level, int cellIndex)
        {
            this.level = level;
            this.cellIndex = cellIndex;
        }
    }
}
