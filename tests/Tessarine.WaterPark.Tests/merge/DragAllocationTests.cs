using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Tests.Merge;

public class DragAllocationTests
{
    [Fact]
    public void On_a_full_board_a_pick_drag_and_drop_allocates_nothing_once_warm()
    {
        SellArea? area = null;
        using var f = new BoardFixture(cols: 4, rows: 4, beforeBoard: root =>
        {
            var s = root.Scene;
            var go = s.CreateObject("sell", root.Transform);
            go.Transform.Position = new Vector3(12f, 1f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 3f, 3f);
            box.IsTrigger = true;
            area = go.AddComponent<SellArea>();
            area.canvasGroup = s.CreateUIObject("sign").AddComponent<CanvasGroup>();
        });
        f.Board.sellAreas = new[] { area! };
        area!.Initialize(f.Board);
        for (int i = 0; i < 16; i++) f.Spawn(i == 0 ? 1 : i % 4 + 2, i); // only cell 0 holds a level 1: nothing merges with it

        long Round()
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            f.Press(f.ScreenOfCell(0));                 // pick: pop-up, sell areas fade in, haptics
            f.DragAndRelease(f.ScreenOfCell(15), 30);   // drag across the board onto a piece of another level
            f.W.StepSeconds(0.8f);                      // flies home, sell area fades out
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }

        Round(); // pools, grid cells along the path, the item's drop callbacks
        Round();
        Assert.Equal(0, Round());
        Assert.Same(f.Board.Items[0], f.Grid.GetCell(0).Child);
        Assert.Equal(16, f.Board.Items.Count);
    }
}
