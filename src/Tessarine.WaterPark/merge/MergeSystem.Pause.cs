using System.Collections.Generic;

namespace Tessarine.MergeSystem;

public sealed partial class MergeSystem
{
    private readonly List<Item> settling = new();

    /// <summary>
    /// Brings the board to rest at once, for a pause that stops the game's clock: a held piece goes back to its
    /// cell, and every move in flight (a merge, a landing, a return home, a piece growing in) jumps to its end,
    /// so no piece hangs in the air or overlaps another while time stands still. Saves the board again when
    /// something changed, so a save made in the same focus loss sees the settled board.
    /// </summary>
    public void SettleForPause()
    {
        bool changed = false;
        if (IsItemPicked)
        {
            var held = PickedItem;
            IsItemPicked = false;
            HideSellAreas();
            if (held != null && held.IsAlive && !held.IsDestroyed)
            {
                PrepareCallbacks(held);
                held.MoveBackToCell(responsiveness, held.onHome);
            }
        }
        // a completed merge destroys two pieces and makes one that grows in: walk a copy, then the new ones
        for (int pass = 0; pass < 3; pass++)
        {
            bool any = false;
            settling.Clear();
            settling.AddRange(Items);
            for (int i = 0; i < settling.Count; i++)
            {
                var item = settling[i];
                if (item.IsAlive && !item.IsDestroyed && Scene.Tweens.Kill(item.Transform, complete: true) > 0) any = true;
            }
            settling.Clear();
            if (!any) break;
            changed = true;
        }
        if (changed) Save();
    }
}
