/*
 * Checks that a piece's level number fades while its trigger holds a rider or while a merged
 * visitor is shown, and returns to full opacity afterwards. Piece puts a slide on the fixture's
 * board and links label, trigger and fade. The tests then change the cause and let time pass,
 * since the alpha moves over several frames.
 */
using Tessarine.Engine;
using Tessarine.Park;
using static Tessarine.Tests.Park.VisitorsFixture;

namespace Tessarine.Tests.Park;

public class LevelLabelFadeTests
{
    private static (LevelLabelFade Fade, WorldLabel Label, MoneyTrigger Trigger) Piece(VisitorsFixture v)
    {
        var piece = v.Park.Put(2, 0, 0);
        var label = v.S.CreateObject("level", piece.Transform).AddComponent<WorldLabel>();
        var trigger = v.S.CreateObject("money trigger", piece.Transform).AddComponent<MoneyTrigger>();
        var fade = piece.GameObject.AddComponent<LevelLabelFade>();
        fade.label = label;
        fade.trigger = trigger;
        return (fade, label, trigger);
    }

    [Fact]
    public void The_number_fades_while_a_rider_is_in_the_piece_and_comes_back_after()
    {
        using var v = new VisitorsFixture();
        var (fade, label, trigger) = Piece(v);
        v.W.StepSeconds(0.5f);
        Assert.Equal(1f, label.Color.A);

        // The rider goes straight into the trigger's set without a collider, so the fade depends
        // on that set alone.
        trigger.currentBots.Add(v.S.CreateObject("rider"));
        v.W.StepSeconds(0.5f);
        Assert.Equal(fade.fadedAlpha, label.Color.A);
        Assert.Equal(fade.fadedAlpha, label.OutlineColor.A);

        trigger.currentBots.Clear();
        v.W.StepSeconds(0.5f);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(1f, label.OutlineColor.A);
    }

    [Fact]
    public void Every_number_fades_while_a_merged_visitor_stands_before_the_camera()
    {
        using var v = new VisitorsFixture();
        var (_, label, _) = Piece(v);
        v.Manager.AttachIdleData(Curve(4), Curve(5));
        for (int i = 0; i < 3; i++) v.Manager.AddBot(v.Manager.SpawnBot(Vector3.Zero, 1)!);
        v.Gold.Set(100_000);
        Assert.True(v.Manager.TryToMergeBots());

        // This lands halfway through the hold. The piece has no rider, so the fade can only come
        // from the merge.
        v.W.StepSeconds(BotsManager.MergeFlyTime + BotsManager.MergeHoldTime * 0.5f);
        Assert.True(label.Color.A < 0.5f);
        v.W.StepSeconds(BotsManager.MergeHoldTime + BotsManager.MergeReturnTime + 0.5f);
        Assert.Equal(1f, label.Color.A);
    }
}
