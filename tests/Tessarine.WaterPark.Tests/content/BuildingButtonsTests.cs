using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;

namespace Tessarine.Tests.Content;

/// <summary>The visitors zone as the player finds it: every building's button over its own roof, clear of the others.</summary>
public class BuildingButtonsTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void Each_button_stands_on_its_own_stem_and_no_stem_or_roof_is_covered(int width, int height)
    {
        using var w = GameBoot.Start(before: w =>
        {
            w.Scene.Screen.Width = width;
            w.Scene.Screen.Height = height;
        }, settleSeconds: 0.5f);
        var level = LevelsGenerator.Instance!.CurrentLevel!;
        level.SelectVisitorsZone();
        w.StepSeconds(3f);

        // spawner 0 is open (its add button shows), the others closed (their open buttons show)
        var shown = new List<(RectTransform Button, Vector2 Foot, string Name)>();
        foreach (var s in level.botsSpawners)
        {
            var button = s.IsBought ? s.addButton! : s.openButton!;
            Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " of " + s.Name);
            // drawn with the HUD, over the layer the payments' pop-ups rise in
            Assert.True(button.Transform.IsChildOf(UI.Instance!.Content!));
            Assert.False(button.Transform.IsChildOf(UI.Instance.popupLayer!));
            var holder = (RectTransform)button.Transform.Parent!;
            shown.Add(((RectTransform)button.Transform, holder.CanvasPointAt(new Vector2(0.5f, 0f)), s.Name));
        }
        Assert.Equal(4, shown.Count);

        for (int i = 0; i < shown.Count; i++)
        {
            var (min, max) = Bounds(shown[i].Button);
            // the stem rises straight from the roof into its own button
            Assert.InRange(shown[i].Foot.X, min.X + 10f, max.X - 10f);
            Assert.True(shown[i].Foot.Y < min.Y, shown[i].Name + ": the button sits on its roof");
            for (int j = 0; j < shown.Count; j++)
            {
                if (i == j) continue;
                var (omin, omax) = Bounds(shown[j].Button);
                bool overlap = min.X < omax.X && omin.X < max.X && min.Y < omax.Y && omin.Y < max.Y;
                Assert.False(overlap, $"{shown[i].Name} and {shown[j].Name} overlap");
                // another button across this stem, between the roof and this button, would hide which is whose
                bool acrossStem = shown[i].Foot.X > omin.X && shown[i].Foot.X < omax.X && omax.Y > shown[i].Foot.Y && omin.Y < min.Y;
                Assert.False(acrossStem, $"{shown[j].Name}'s button lies across {shown[i].Name}'s stem");
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rt)
    {
        var a = rt.CanvasPointAt(Vector2.Zero);
        var b = rt.CanvasPointAt(Vector2.One);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
