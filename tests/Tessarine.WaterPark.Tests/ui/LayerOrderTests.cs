/*
 * Checks drawing order and overlap in the built interface by reading alphas, sibling indices and
 * canvas positions, without rendering an image. Among siblings a later index draws on top, so
 * order is tested by comparing indices under one parent. Where two elements must not overlap, or
 * one must hold another, their edges are converted to shared canvas coordinates first. The splash
 * test drives start-up itself, since it needs the state before the SDK is ready; the others begin
 * from a started game.
 */
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Tests.Interface;

/// <summary>What draws over what in the game's interface, where a wrong order showed on screen.</summary>
public class LayerOrderTests
{
    [Fact]
    public void The_splash_hides_the_pop_ups_until_it_closes()
    {
        using var w = new TestWorld();
        // Marks the tutorial as done before the scene is built, so the game starts as for a
        // returning player.
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.StepSeconds(0.5f);
        var popups = UI.Instance!.popupLayer!.GetComponent<CanvasGroup>()!;
        Assert.True(LoadingWindow.Instance!.IsOpen);
        // The pop-up layer is made transparent as a whole, so a pop-up cannot show over the splash
        // whatever its own state is.
        Assert.Equal(0f, popups.Alpha);

        sdk.ReportReady();
        // One second covers the closing of the splash and the return of the layer's alpha.
        w.StepSeconds(1f);
        Assert.False(LoadingWindow.Instance.IsOpen);
        Assert.Equal(1f, popups.Alpha);
    }

    [Fact]
    public void The_zones_world_buttons_pass_under_the_goal_bar_and_the_hints_go_over_it()
    {
        using var w = GameBoot.Start();
        var hud = HUD.Instance!;
        var goal = w.Scene.Find("Goal Bar")!.Transform;
        // Sibling indices can be compared only under the same parent, so the parent is checked
        // first.
        Assert.Same(hud.Transform, goal.Parent);
        int bar = goal.GetSiblingIndex();
        foreach (var group in hud.groups)
            Assert.True(group.Transform.GetSiblingIndex() < bar, $"{group.Name} draws after the goal bar");
        Assert.True(hud.TutorialMaskVisitor!.Transform.GetSiblingIndex() > bar);
    }

    [Theory]
    [InlineData("Tutorial Merge")]
    [InlineData("Hint Sell")]
    public void A_caption_at_the_top_stays_clear_of_the_goal_bar(string view)
    {
        using var w = GameBoot.Start();
        var caption = (RectTransform)w.Scene.Find(view)!.Transform.Find("Caption")!;
        var bar = (RectTransform)w.Scene.Find("Goal Bar")!.Transform;
        // Y grows upwards on the canvas: (0.5, 1) is the middle of the top edge and (0.5, 0) the
        // middle of the bottom edge. The caption is clear of the bar when its top is the lower of
        // the two.
        float captionTop = caption.CanvasPointAt(new System.Numerics.Vector2(0.5f, 1f)).Y;
        float barBottom = bar.CanvasPointAt(new System.Numerics.Vector2(0.5f, 0f)).Y;
        Assert.True(captionTop < barBottom, $"caption top {captionTop}, goal bar bottom {barBottom}");
    }

    [Fact]
    public void A_cut_out_holds_its_button_whole_at_the_top_of_the_buttons_pop()
    {
        using var w = GameBoot.Start();
        var hud = HUD.Instance!;
        var mask = hud.TutorialMaskVisitor!;
        mask.ShowNow();
        // One frame lets the cut-out place itself around its target.
        w.Step();
        var cutout = (RectTransform)w.Scene.Find("Tutorial Mask Visitor")!.Transform.Find("Cut-out")!;
        var button = hud.visitorsZoneButton!;
        var rt = (RectTransform)button.Transform;
        Assert.Same(rt, cutout.GetComponent<TutorialCutout>()!.Target);
        var centre = rt.CanvasPointAt(new System.Numerics.Vector2(0.5f, 0.5f));
        // Half the corner-to-corner size, enlarged by the button's pop scale. A 200 by 100 button
        // at scale 1.1 would give 110 by 55.
        var half = (rt.CanvasPointAt(System.Numerics.Vector2.One) - rt.CanvasPointAt(System.Numerics.Vector2.Zero)) * 0.5f * button.scale.Y;
        // the whole popped button lies inside the hole, with the frame outside it
        Assert.True(cutout.Contains(centre - half + new System.Numerics.Vector2(1f)));
        Assert.True(cutout.Contains(centre + half - new System.Numerics.Vector2(1f)));
    }
}
