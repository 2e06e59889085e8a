/*
 * Checks where RectTransform puts elements and how the canvas scales to the screen. Each test
 * builds elements on a UiFixture canvas, sets anchors, pivot, position and size, and compares the
 * rectangle measured by CanvasRect with one worked out by hand, using Near for the tolerance.
 * Rectangles are given as lower left corner and size in canvas units, with y up. Changes to an
 * element show at once, while the tests run a frame after changing the screen size or the
 * reference resolution before they look at the canvas again.
 */
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Engine.Tests.Core;

namespace Tessarine.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Expected is a function of the canvas size, because the same layout must give a different
    /// rectangle on each screen shape.
    /// </summary>
    public sealed record Case(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, Func<Vector2, (Vector2 Min, Vector2 Size)> Expected)
    {
        /// <summary>
        /// Gives the test runner a short label instead of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case, int, int> Cases()
    {
        // Worked example for the first case: the anchors span the whole canvas, so the width is
        // c.X - 40. With the pivot in the middle and moved by -10, the left edge is c.X / 2 - 10 -
        // (c.X - 40) / 2 = 10, and in the same way the bottom edge is -10 + 30 = 20.
        var cases = new[]
        {
            new Case("stretched with insets", Vector2.Zero, Vector2.One, new(0.5f), new(-10, -10), new(-40, -60),
                c => (new(10, 20), new(c.X - 40, c.Y - 60))),
            new Case("top right corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(100, 50),
                c => (new(c.X - 120, c.Y - 80), new(100, 50))),
            new Case("bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 100), new(-100, 200),
                c => (new(50, 100), new(c.X - 100, 200))),
            new Case("centre, pivot bottom left", new(0.5f), new(0.5f), Vector2.Zero, new(10, 10), new(100, 100),
                c => (c / 2 + new Vector2(10, 10), new(100, 100))),
        };
        var data = new TheoryData<Case, int, int>();
        // The first screen equals the fixture's own and changes nothing. The square one has scale
        // 0.5625 and a canvas of 1920 × 1920; the last has scale 1 and a canvas of 1200 × 1920.
        foreach (var c in cases)
        {
            data.Add(c, 540, 960);
            data.Add(c, 1080, 1080);
            data.Add(c, 1200, 1920);
        }
        return data;
    }

    /// <summary>
    /// Takes the element's corners at (0, 0) and (1, 1) and subtracts them, which is its true size
    /// only while it is not turned.
    /// </summary>
    private static (Vector2 Min, Vector2 Size) CanvasRect(RectTransform rt)
    {
        var min = rt.CanvasPointAt(Vector2.Zero);
        return (min, rt.CanvasPointAt(Vector2.One) - min);
    }

    /// <summary>
    /// Allows a hundredth of a canvas unit for float rounding, separately for corner and size.
    /// </summary>
    private static void Near((Vector2 Min, Vector2 Size) expected, (Vector2 Min, Vector2 Size) actual)
    {
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 1e-2f && Vector2.Distance(expected.Size, actual.Size) < 1e-2f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rect_as_the_screen_changes(Case c, int width, int height)
    {
        var ui = new UiFixture();
        var rt = (RectTransform)ui.Scene.CreateUIObject(c.Name, ui.Root).Transform;
        rt.AnchorMin = c.AnchorMin;
        rt.AnchorMax = c.AnchorMax;
        rt.Pivot = c.Pivot;
        rt.AnchoredPosition = c.Position;
        rt.SizeDelta = c.SizeDelta;
        // 540 × 960 is half the reference, so the canvas starts at 1080 × 1920, and the layout is
        // already right before any frame has run.
        Near(c.Expected(new Vector2(1080, 1920)), CanvasRect(rt));

        ui.Scene.Screen.Width = width;
        ui.Scene.Screen.Height = height;
        // The canvas must have had a frame at the new screen size before its scale and size are
        // read.
        ui.Scene.Frame(SceneExtensions.Dt);

        // the whole reference stays visible; the canvas grows along the longer side
        float scale = MathF.Min(width / 1080f, height / 1920f);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        var canvasSize = new Vector2(width, height) / scale;
        Assert.True(Vector2.Distance(canvasSize, ui.Canvas.Size) < 1e-2f);
        Near(c.Expected(canvasSize), CanvasRect(rt));
        // The canvas has its origin at the bottom left with y up and the screen at the top left
        // with y down, so the canvas origin lands on the screen's full height.
        Assert.Equal(new Vector2(0, height), ui.Canvas.CanvasToScreen(Vector2.Zero));
        Assert.True(Vector2.Distance(new Vector2(width, 0), ui.Canvas.CanvasToScreen(canvasSize)) < 1e-2f);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        var ui = new UiFixture();
        var panel = (RectTransform)ui.Scene.CreateUIObject("panel", ui.Root).Transform;
        // Centred on 1080 × 1920, the panel has its lower left corner at (340, 760), which the
        // expected rectangles below start from.
        panel.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var rt = (RectTransform)ui.Scene.CreateUIObject("inner", panel).Transform;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0.5f);
        // An off-centre pivot, so that offsets wrongly measured from the pivot would show.
        rt.Pivot = new Vector2(0.25f, 0.75f);

        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        // Read back after both were set: writing OffsetMax must leave OffsetMin where it was.
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // The anchors span 400 × 200 of the panel. Taking off the offsets leaves 400 - 10 - 30 =
        // 360 by 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), rt.Size);
        Near((new Vector2(340 + 10, 760 + 20), new Vector2(360, 140)), CanvasRect(rt));

        // The panel grows around its centre, so its left edge moves from 340 to 240 and the inner
        // width becomes 600 - 40 = 560, with the offsets unchanged.
        panel.SizeDelta = new Vector2(600, 400); // children follow their parent's size
        Near((new Vector2(240 + 10, 760 + 20), new Vector2(560, 140)), CanvasRect(rt));
    }

    [Fact]
    public void Reparenting_an_element_keeps_its_place_on_screen_or_its_layout()
    {
        var ui = new UiFixture();
        var left = (RectTransform)ui.Scene.CreateUIObject("left", ui.Root).Transform;
        left.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 300));
        var right = (RectTransform)ui.Scene.CreateUIObject("right", ui.Root).Transform;
        right.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(300, 300));
        var item = (RectTransform)ui.Scene.CreateUIObject("item", left).Transform;
        item.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(20, 30), new Vector2(50, 50));
        var before = CanvasRect(item);

        // The item's centre stays at (270, 990). Measured from the right panel's centre at (830,
        // 960), its anchored position becomes (-560, 30).
        item.SetParent(right, keepWorld: true);
        Near(before, CanvasRect(item));
        right.AnchoredPosition += new Vector2(0, 10); // and it follows its new parent from there
        Near((before.Min + new Vector2(0, 10), before.Size), CanvasRect(item));

        var layout = item.AnchoredPosition;
        // Makes sure that the position was really rewritten; otherwise the check after the next
        // move would prove nothing.
        Assert.NotEqual(new Vector2(20, 30), layout);
        // Without keepWorld the numbers stay and the place changes: the item ends up 560 left of
        // the left panel's centre.
        item.SetParent(left, keepWorld: false);
        Assert.Equal(layout, item.AnchoredPosition);
        // placed by that layout inside the left panel, whose centre is at (250, 960)
        Near((new Vector2(250, 960) + layout - new Vector2(25, 25), new Vector2(50, 50)), CanvasRect(item));
    }

    [Fact]
    public void Changing_the_reference_resolution_refits_the_canvas()
    {
        var ui = new UiFixture(540, 960);
        // The screen had scale 0.5 against the default reference; with a reference equal to the
        // screen, one canvas unit must become one pixel.
        ui.Canvas.ReferenceResolution = new Vector2(540, 960);
        ui.Scene.Frame(SceneExtensions.Dt);

        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(540, 960), ui.Canvas.Size);
    }

    [Fact]
    public void A_canvas_on_a_plain_object_says_what_it_needs()
    {
        var scene = new Scene(1);
        var e = Assert.Throws<InvalidOperationException>(() => scene.CreateObject("hud").AddComponent<Canvas>());
        // The message has to name the object at fault and the method to create it with.
        Assert.Contains("'hud'", e.Message);
        Assert.Contains("CreateUIObject", e.Message);
    }
}
