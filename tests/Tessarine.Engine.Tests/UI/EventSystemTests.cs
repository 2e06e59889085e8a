/*
 * Checks how the engine's EventSystem finds the element under the pointer and which pointer events
 * it sends. UiFixture builds one canvas, and its Press, Drag, Release and Hover calls each set the
 * pointer and run one frame, so events come out as a real frame loop would send them. Recorder and
 * DragRecorder elements write "name.Event" to the scene's journal, and Take hands back what has
 * gathered since the last Take, so each expected string covers only the steps in between. Tests of
 * hit order alone skip the frames and call Raycast, which wants screen pixels, hence the
 * CanvasToScreen conversions.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// In canvas units. An element of this size at offset x covers x - 100 to x + 100 across and 50
    /// either way in height, which the hit points below rely on.
    /// </summary>
    private static readonly Vector2 Size = new(200, 100);

    [Fact]
    public void Press_release_and_click_go_to_the_first_handler_up_the_parents()
    {
        var ui = new UiFixture();
        var btn = ui.Button("btn", null, Vector2.Zero, Size);
        // A plain Image has no pointer handlers, so it can be hit but cannot take the events; they
        // have to climb to btn. It covers 30 to 70 right of the centre, inside the button.
        ui.Add<Image>("icon", btn.Transform, new Vector2(50, 0), new Vector2(40, 40));
        var icon = ui.Centre(new Vector2(50, 0));

        ui.Press(icon);
        // Hit is the graphic under the pointer, while PointerPress is the handler that took the
        // press, here one level further up.
        Assert.Equal("icon", ui.Scene.EventSystem.Hit!.Name);
        Assert.Same(btn.GameObject, ui.Scene.EventSystem.Pointer.PointerPress);
        ui.Release(icon);
        Assert.Equal("btn.Enter btn.Down btn.Up btn.Click", ui.Take());

        // The pointer never left the button after the first release, so this press brings no
        // second Enter.
        ui.Press(icon);
        // 400 units up is far past the button's half height of 50. The button gets its Exit during
        // the drag but stays the pressed object, so it still receives the Up.
        ui.Drag(ui.Centre(new Vector2(0, 400)));
        ui.Release(ui.Centre(new Vector2(0, 400)));
        Assert.Equal("btn.Down btn.Exit btn.Up", ui.Take()); // released elsewhere: no click
    }

    [Fact]
    public void A_release_over_another_handler_inside_the_pressed_one_is_no_click()
    {
        var ui = new UiFixture();
        var panel = ui.Button("panel", null, Vector2.Zero, new Vector2(800, 800));
        ui.Button("close", panel.Transform, new Vector2(300, 300), new Vector2(100, 100));
        // Enters the panel first and empties the journal, so that panel.Enter stays out of the
        // string compared below.
        ui.Hover(ui.Centre());
        ui.Take();

        ui.Press(ui.Centre());
        // The close button covers 250 to 350 on both axes, within the panel's 400. The panel gets
        // no Exit because the pointer is still over one of its children, and no Click because the
        // release finds close as the handler, not the panel.
        ui.Release(ui.Centre(new Vector2(300, 300)));

        Assert.Equal("panel.Down close.Enter panel.Up", ui.Take());
    }

    [Fact]
    public void The_topmost_graphic_wins_across_siblings_children_and_canvases()
    {
        var ui = new UiFixture();
        var below = ui.Button("below", null, Vector2.Zero, Size);
        ui.Button("belowChild", below.Transform, Vector2.Zero, Size);
        ui.Button("above", null, new Vector2(50, 0), Size);
        // All three elements cover the centre, and the later sibling lies above the earlier one
        // together with its child.
        Assert.Equal("above", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre()))!.Name);
        // 80 left of the centre is outside "above", which starts at -50, so the choice is between
        // parent and child, and the child is on top.
        Assert.Equal("belowChild", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(-80, 0))))!.Name);

        // a second canvas: a tie in sort order goes to the later one, a higher order always wins
        var popup = ui.Scene.CreateUIObject("popup").AddComponent<Canvas>();
        popup.GameObject.AddComponent<GraphicRaycaster>();
        var cover = ui.Scene.CreateUIObject("cover", popup.Transform);
        ((RectTransform)cover.Transform).Stretch();
        cover.AddComponent<Image>();
        // The point can be reused for the checks that follow, since reordering canvases changes
        // neither their size nor their scale.
        var screen = ui.Canvas.CanvasToScreen(ui.Centre());
        Assert.Equal("cover", ui.Scene.EventSystem.Raycast(screen)!.Name);
        ui.Canvas.Transform.SetAsLastSibling(); // ties follow the hierarchy, as drawn
        Assert.Equal("above", ui.Scene.EventSystem.Raycast(screen)!.Name);
        ui.Canvas.Transform.SetAsFirstSibling();
        Assert.Equal("cover", ui.Scene.EventSystem.Raycast(screen)!.Name);
        // The fixture's canvas is still the first sibling and would lose a tie, so only the higher
        // sort order can bring "above" back.
        ui.Canvas.SortOrder = 1;
        Assert.Equal("above", ui.Scene.EventSystem.Raycast(screen)!.Name);

        // a canvas inside another is part of it: what the outer one draws later is still on top
        ui.Scene.Destroy(popup.GameObject);
        // Back to the starting order, so that the nested canvas is judged by its place in the
        // hierarchy alone.
        ui.Canvas.SortOrder = 0;
        var inner = ui.Scene.CreateUIObject("inner", below.Transform).AddComponent<Canvas>();
        inner.GameObject.AddComponent<GraphicRaycaster>();
        var innerButton = ui.Scene.CreateUIObject("innerButton", inner.Transform);
        // from 55 to 5 units left of the centre; "above" starts 50 left of it
        ((RectTransform)innerButton.Transform).Place(Vector2.Zero, new Vector2(0.5f), new Vector2(70, 50), new Vector2(50, 50));
        innerButton.AddComponent<Image>();
        // 20 left of the centre is inside both innerButton and "above". Were the inner canvas
        // sorted as a separate, later one, innerButton would win here.
        Assert.Equal("above", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(-20, 0))))!.Name);
        // Only the strip from -55 to -50 shows innerButton beside "above"; -52 falls in it and
        // proves that the inner button can be hit at all.
        Assert.Equal("innerButton", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(-52, 0))))!.Name);
    }

    [Fact]
    public void Moving_between_elements_sends_leave_then_enter_and_keeps_parents_entered()
    {
        var ui = new UiFixture();
        // "a" covers -300 to -100, its child -175 to -125 and "b" 100 to 300, so the five hovers
        // visit a, aChild, a, b and empty canvas.
        var a = ui.Button("a", null, new Vector2(-200, 0), Size);
        ui.Button("aChild", a.Transform, new Vector2(50, 0), new Vector2(50, 50));
        ui.Button("b", null, new Vector2(200, 0), Size);

        ui.Hover(ui.Centre(new Vector2(-200, 0)));
        ui.Hover(ui.Centre(new Vector2(-150, 0)));
        ui.Hover(ui.Centre(new Vector2(-200, 0)));
        ui.Hover(ui.Centre(new Vector2(200, 0)));
        ui.Hover(ui.Centre(new Vector2(0, 500)));

        // Going into the child and back gives no a.Exit or second a.Enter, because a parent counts
        // as entered while the pointer is over its child.
        Assert.Equal("a.Enter aChild.Enter aChild.Exit a.Exit b.Enter b.Exit", ui.Take());
        Assert.False(ui.Scene.EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_cancels_nothing_by_itself()
    {
        var ui = new UiFixture(); // 540×960: one screen pixel is two canvas units
        var piece = ui.Add<DragRecorder>("piece", null, Vector2.Zero, new Vector2(400, 400));
        var p = ui.Centre();

        ui.Press(p);
        // 18 units are 9 pixels and start no drag, while the 12 pixels of the next step do, so the
        // threshold lies between the two and is measured in screen pixels.
        ui.Drag(p + new Vector2(18, 0)); // 9 px
        Assert.Equal("piece.Enter piece.Down", ui.Take());
        ui.Drag(p + new Vector2(24, 0)); // 12 px
        // The frame that passes the threshold sends both BeginDrag and the first Drag.
        Assert.Equal("piece.BeginDrag piece.Drag", ui.Take());
        ui.Drag(p + new Vector2(24, 0));
        ui.Drag(p + new Vector2(24, -40));
        Assert.Equal("piece.Drag", ui.Take()); // no drag event for a frame without movement
        // Dragged sums the Delta of each Drag event. The first one holds just the step from 9 to
        // 12 pixels, not the whole way from the press, and the 40 units down add 20 pixels.
        Assert.Equal(new Vector2(3, 20), piece.Dragged); // screen pixels, y down
        Assert.True(ui.Scene.EventSystem.Pointer.Dragging);

        ui.Release(p + new Vector2(24, -40));
        // The release is still over the piece, so a Click comes even after a drag, and EndDrag
        // follows it.
        Assert.Equal("piece.Up piece.Click piece.EndDrag", ui.Take());
        Assert.False(ui.Scene.EventSystem.Pointer.Dragging);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("raycaster")]
    [InlineData("raycastTarget")]
    [InlineData("inactive")]
    [InlineData("eventSystem")]
    public void Switched_off_parts_let_the_pointer_through(string what)
    {
        var ui = new UiFixture();
        var under = ui.Button("under", null, Vector2.Zero, Size);
        // Same place and size as "under" but a later sibling, so it would take every event if the
        // switch below had no effect.
        var top = ui.Button("top", null, Vector2.Zero, Size);
        switch (what)
        {
            case "group": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "raycaster": ui.Raycaster.Enabled = false; break;
            case "raycastTarget": top.RaycastTarget = false; break;
            case "inactive": top.GameObject.SetActive(false); break;
            case "eventSystem": ui.Scene.EventSystem.Enabled = false; break;
        }

        ui.Press(ui.Centre());
        ui.Release(ui.Centre());

        // The raycaster and the EventSystem serve the whole canvas, so without either one nothing
        // is hit. The other cases take out only "top" and leave "under" to receive the full
        // sequence.
        bool nothing = what is "raycaster" or "eventSystem";
        Assert.Equal(nothing ? "" : "under.Enter under.Down under.Up under.Click", ui.Take());
        Assert.Equal(!nothing, ui.Scene.EventSystem.IsPointerOverUI());
        Assert.Equal(nothing ? null : under.GameObject, ui.Scene.EventSystem.Hit);
    }

    [Fact]
    public void Switching_the_EventSystem_off_mid_drag_releases_what_it_held()
    {
        var ui = new UiFixture();
        ui.Add<DragRecorder>("piece", null, Vector2.Zero, new Vector2(400, 400));
        ui.Press(ui.Centre());
        // 60 units are 30 pixels, well past the threshold, so the piece is being dragged when the
        // system goes off.
        ui.Drag(ui.Centre(new Vector2(60, 0)));
        ui.Take();

        ui.Scene.EventSystem.Enabled = false;
        ui.Drag(ui.Centre(new Vector2(80, 0)));

        // The piece is let go in full, with Up, EndDrag and Exit, but gets no Click, since nobody
        // released the pointer over it.
        Assert.Equal("piece.Up piece.EndDrag piece.Exit", ui.Take());
        ui.Scene.EventSystem.Enabled = true;
        ui.Release(ui.Centre());
        // The old press is forgotten: the pointer comes up over the piece and is merely an Enter,
        // with no late Up, Click or EndDrag.
        Assert.Equal("piece.Enter", ui.Take());
    }

    // a mask clips whether or not its own image takes hits
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mask_clips_hits_on_its_children(bool maskTakesHits)
    {
        var ui = new UiFixture();
        var back = ui.Button("back", null, Vector2.Zero, new Vector2(1000, 1000));
        var window = ui.Add<Image>("window", back.Transform, Vector2.Zero, new Vector2(200, 200));
        window.RaycastTarget = maskTakesHits;
        window.GameObject.AddComponent<Mask>();
        // Reaches 300 to each side while the mask shows only 100. At 90 the strip is hit; at 250
        // it is cut off and the hit falls through to "back".
        ui.Button("wide", window.Transform, Vector2.Zero, new Vector2(600, 50));

        Assert.Equal("wide", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(90, 0))))!.Name);
        Assert.Equal("back", ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(250, 0))))!.Name);
    }

    /// <summary>
    /// The unturned box reaches 100 across and 50 up. To check a turned case, turn the point back:
    /// (90, -45) at 45 degrees becomes about (32, -95), beyond 50 in height and so a miss, while
    /// (60, 60) becomes about (85, 0) and is a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 95f, 0f, true)]
    [InlineData(0f, 1f, 105f, 0f, false)]
    [InlineData(0f, 2f, 190f, 90f, true)]
    [InlineData(0f, 2f, 210f, 0f, false)]
    [InlineData(45f, 1f, 90f, -45f, false)]   // inside the unturned box, outside the turned one
    [InlineData(45f, 1f, 60f, 60f, true)]    // along the turned box's long axis, past the unturned one
    [InlineData(90f, 1f, 0f, 95f, true)]
    [InlineData(90f, 1f, 95f, 0f, false)]
    public void ScaledAndTurnedElementsAreHitWhereTheyAreDrawn(float degrees, float scale, float x, float y, bool hit)
    {
        var ui = new UiFixture();
        var box = ui.Button("box", null, Vector2.Zero, Size); // 200 × 100
        box.Transform.LocalRotation = MathX.Euler(0, 0, degrees);
        box.Transform.LocalScale = new Vector3(scale, scale, 1);

        var found = ui.Scene.EventSystem.Raycast(ui.Canvas.CanvasToScreen(ui.Centre(new Vector2(x, y))));

        // The box is the only graphic on the canvas, so a miss finds no object at all rather than
        // some other one.
        Assert.Equal(hit, found == box.GameObject);
    }
}
