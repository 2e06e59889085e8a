using System.Numerics;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public sealed class PopupLayerTests
{
    // Visitors keep paying while a window is open; their pop-ups must stay under the dimmer and the window.
    [Fact]
    public void Pop_ups_are_drawn_under_the_hud_the_dimmer_and_every_window_and_where_the_park_is()
    {
        using var w = GameBoot.Start(settleSeconds: 0.5f);
        LevelController.Instance!.CompleteLevel();
        w.StepSeconds(0.5f);
        Assert.True(CompletedWindow.Instance!.IsOpen);

        var target = GameManager.Instance!.MergeSystem!.Items[0].Transform.Position;
        var popup = ScoreTextSpawner.Instance!.ShowUIText(target, "+5")!;
        var ui = UI.Instance!;
        Assert.Same(ui.popupLayer, popup.Transform.Parent);

        int layer = ui.popupLayer!.GetSiblingIndex();
        Assert.True(layer < ui.Content.GetSiblingIndex());
        Assert.True(layer < ui.backgroundDimmer!.Transform.GetSiblingIndex());
        Assert.True(layer < CompletedWindow.Instance.Transform.GetSiblingIndex());

        // the layer shares the canvas's origin, so a pop-up lands where the canvas maps the park point
        var camera = Tessarine.CameraRig.CameraController.CurrentCamera(w.Scene)!;
        var expected = Tessarine.Util.Utilities.WorldToCanvasPosition(ui.CanvasRectTransform, camera, target);
        var actual = popup.Transform.LocalToWorld.Translation - ui.CanvasRectTransform.LocalToWorld.Translation;
        Assert.Equal(expected.X, actual.X, 1f);
        Assert.Equal(expected.Y, actual.Y, 1f);
    }
}
