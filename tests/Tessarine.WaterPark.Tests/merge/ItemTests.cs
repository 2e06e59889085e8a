/*
 * Tests a single piece on the board: its level label, timed moves and their callbacks, the drag
 * step, the pop-up and its destruction. Each test spawns pieces through a BoardFixture and
 * advances time by frames or seconds, so an animation can be caught halfway. A timed move finishes
 * over later steps, while the drag step acts within the call.
 */
using Tessarine.Engine;
using Tessarine.MergeSystem;

namespace Tessarine.Tests.Merge;

public class ItemTests
{
    [Fact]
    public void Levels_show_on_the_label_as_plain_digits()
    {
        using var f = new BoardFixture(templates: s =>
        {
            var t = BoardFixture.Template<TestItem>(s, "Labelled");
            var label = s.CreateObject("label", t.Transform).AddComponent<WorldLabel>();
            t.levelText = label;
            return new Item[] { t };
        });
        var item = f.Spawn(1, 0);
        item.SetLevel(12);
        Assert.Equal(12, item.Level);
        Assert.Equal("12", item.levelText!.Value);
    }

    [Fact]
    public void A_second_move_cancels_the_first_and_only_its_callback_runs()
    {
        using var f = new BoardFixture();
        var item = f.Spawn(1, 0);
        var calls = new List<string>();
        item.MoveTo(new Vector3(4, 0, 0), 0.5f, () => calls.Add("first"));
        // Three frames put the first move under way without finishing it.
        f.W.Step(3);
        item.MoveTo(new Vector3(0, 0, -2), 0.2f, () => calls.Add("second"));
        // 0.7 s outlasts both moves, so a first move that had survived would have run its callback
        // by now.
        f.W.StepSeconds(0.7f);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(new Vector3(0, 0, -2), item.Transform.Position);
    }

    [Fact]
    public void Stop_during_a_move_home_leaves_the_item_where_it_is_without_its_callback()
    {
        using var f = new BoardFixture();
        var item = f.Spawn(1, 0);
        item.Transform.Position = new Vector3(3, 1, -1);
        int done = 0;
        item.MoveBackToCell(0.3f, () => done++);
        f.W.Step(4);
        item.Stop();
        var stoppedAt = item.Transform.Position;
        f.W.StepSeconds(0.5f);
        Assert.Equal(0, done);
        Assert.Equal(stoppedAt, item.Transform.Position);
        // Shows that the four frames had not already brought the piece home, which would make the
        // checks above meaningless.
        Assert.NotEqual(f.Grid.GetCell(0).Position, stoppedAt);
    }

    /// <summary>
    /// The overload without a callback moves at once by the given share of the distance, limited to
    /// 0 to 1: of 10 units, 0.585 covers 5.85, while 1.5 stops at the goal instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(0.585f, 0.585f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0f, 0f)]
    public void The_drag_step_moves_a_clamped_fraction_of_the_way(float smoothness, float fraction)
    {
        using var f = new BoardFixture();
        var item = f.Spawn(1, 0);
        var start = item.Transform.Position;
        var goal = start + new Vector3(10, 0, 0);
        item.MoveTo(goal, smoothness);
        Assert.Equal(start.X + 10 * fraction, item.Transform.Position.X, 4);
    }

    [Fact]
    public void Copies_of_one_template_share_their_pop_up_so_a_second_one_cancels_the_first()
    {
        using var f = new BoardFixture();
        var a = f.Spawn(1, 0);
        var b = f.Spawn(1, 1);
        a.Popup();
        f.W.Step(4);
        b.Popup();
        var frozen = a.Transform.LocalScale.X;
        f.W.StepSeconds(0.5f);
        // A scale above 1 proves that the first pop-up was interrupted midway; the piece then
        // keeps that scale.
        Assert.InRange(frozen, 1.01f, 1.2f);
        Assert.Equal(frozen, a.Transform.LocalScale.X); // stopped where it was
        Assert.Equal(1f, b.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Destruct_empties_even_a_locked_cell_and_raises_its_event_once()
    {
        using var f = new BoardFixture();
        var item = f.Spawn(1, 0);
        f.Grid.GetCell(0).Lock();
        var destroyed = new List<Item>();
        Action<Item> onDestroyed = destroyed.Add;
        // The event is static, so the listener must be removed even when Destruct throws.
        Item.OnDestroyed.AddListener(onDestroyed);
        try
        {
            item.Destruct();
        }
        finally
        {
            Item.OnDestroyed.RemoveListener(onDestroyed);
        }
        Assert.Equal(new[] { item }, destroyed);
        Assert.Null(f.Grid.GetCell(0).Child);
        Assert.True(item.IsDestroyed);
        Assert.Empty(f.Board.Items);
    }
}
