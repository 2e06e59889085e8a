/*
 * Checks dragging, flinging and placing the content of a ScrollRect. The nested List builds a
 * viewport 600 × 800 with a content strip of chosen height and one Item, which passes its drag
 * events on to the ScrollRect. Tests move the pointer through the fixture, one frame per step, and
 * then let the scene run on to watch the glide. The content can travel its own height less the 800
 * of the viewport, and nearly every expected number follows from that.
 */
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Engine.Tests.Core;

namespace Tessarine.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A list entry that, like the game's buttons, hands its drags to the list.</summary>
    private sealed class Item : Image, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Must be set before drags reach the list; while it is null they are dropped.
        /// </summary>
        public ScrollRect? Scroll;
        /// <summary>
        /// Empty, but implementing the handler makes the item the one that takes the press.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { }
        public void OnBeginDrag(PointerEventData e) => Scroll?.OnBeginDrag(e);
        public void OnDrag(PointerEventData e) => Scroll?.OnDrag(e);
        public void OnEndDrag(PointerEventData e) => Scroll?.OnEndDrag(e);
    }

    private sealed class List
    {
        public readonly UiFixture Ui;
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;

        public List(int width, int height, float contentHeight)
        {
            Ui = new UiFixture(width, height);
            Scroll = Ui.Add<ScrollRect>("list", null, Vector2.Zero, new Vector2(600, 800));
            Scroll.GameObject.AddComponent<Image>();
            Scroll.GameObject.AddComponent<Mask>();
            // Leaves only vertical movement, so a slanting drag must not shift the content
            // sideways.
            Scroll.Horizontal = false;
            Content = (RectTransform)Ui.Scene.CreateUIObject("content", Scroll.Transform).Transform;
            // Anchor and pivot are both at the top centre, so AnchoredPosition.Y is 0 at the top
            // of the list and grows as the content moves up, which ScrolledBy relies on.
            Content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, contentHeight));
            Scroll.Content = Content;
            // Add places the item by its centre; the Place call after it ties the item to the
            // content's top, covering 50 to 150 below it. With the list at the top that is 250 to
            // 350 above the canvas centre.
            var item = Ui.Add<Item>("item", Content, Vector2.Zero, new Vector2(600, 100));
            ((RectTransform)item.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 100));
            item.Scroll = Scroll;
        }

        /// <summary>Top of the content, in canvas units above the viewport's top.</summary>
        public float ScrolledBy => Content.AnchoredPosition.Y;

        /// <summary>
        /// One frame for the press, one for each move and one for the release, which happens at the
        /// last point without further movement. perFrame is in canvas units, and a positive value
        /// moves the content up.
        /// </summary>
        public void Fling(float perFrame, int frames)
        {
            var p = Ui.Centre(new Vector2(0, 300)); // over the first item
            Ui.Press(p);
            for (int i = 0; i < frames; i++) { p.Y += perFrame; Ui.Drag(p); }
            Ui.Release(p);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1080)]
    public void Dragging_an_item_moves_the_content_by_the_canvas_distance_and_stops_at_the_edges(int width, int height)
    {
        var list = new List(width, height, 2000);
        // Without a glide, the content's position depends on the pointer alone.
        list.Scroll.Inertia = false;
        var start = list.Ui.Centre(new Vector2(0, 300));
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition, 4);

        list.Ui.Press(start);
        list.Ui.Drag(start + new Vector2(0, 100));
        // The content has moved the full 300 units from the press point, so the way to the drag
        // threshold is not lost, and the 30 units sideways are ignored.
        list.Ui.Drag(start + new Vector2(30, 300));
        Assert.True(list.Scroll.IsDragging);
        Assert.Equal(300f, list.ScrolledBy, 2);
        Assert.Equal(0f, list.Content.AnchoredPosition.X); // horizontal scrolling is off
        // 1 is the top and 0 the bottom: 1 - 300 / 1200 = 0.75.
        Assert.Equal(0.75f, list.Scroll.VerticalNormalizedPosition, 3); // 1200 units can be hidden

        // Pulls far past both ends in turn; the content stops at 1200 and at 0 while the pointer
        // goes on.
        list.Ui.Drag(start + new Vector2(0, 3000));
        Assert.Equal(1200f, list.ScrolledBy, 2);
        Assert.Equal(0f, list.Scroll.VerticalNormalizedPosition, 4);
        list.Ui.Drag(start - new Vector2(0, 3000));
        Assert.Equal(0f, list.ScrolledBy, 2);

        list.Ui.Release(start - new Vector2(0, 3000));
        Assert.False(list.Scroll.IsDragging);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
    }

    [Fact]
    public void A_released_fling_glides_slowing_by_the_deceleration_rate_every_second()
    {
        // Leaves 19200 units to travel, so the glide dies out by itself and is not cut short by
        // the edge.
        var list = new List(540, 960, 20000);
        list.Fling(40, 12);
        float atRelease = list.ScrolledBy;
        float v0 = list.Scroll.Velocity.Y;
        // 40 units a frame at 60 frames a second are 2400 units a second, so this asks for well
        // under half the pointer's speed.
        Assert.True(v0 > 1000f, $"fling speed {v0}");

        list.Ui.Scene.Frames(60);
        Assert.True(list.ScrolledBy > atRelease);
        // After one second of frames the speed left, as a share of v0, should be the rate itself.
        Assert.Equal(list.Scroll.DecelerationRate, list.Scroll.Velocity.Y / v0, 3);

        list.Ui.Scene.Frames(600);
        // Exactly zero, though a purely exponential slowdown would never get there, so the glide
        // has to be ended at some low speed.
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        float rest = list.ScrolledBy;
        list.Ui.Scene.Frames(10);
        Assert.Equal(rest, list.ScrolledBy);
        // the whole glide is about v0 / ln(1 / rate)
        Assert.Equal(v0 / MathF.Log(1f / list.Scroll.DecelerationRate), rest - atRelease, v0 * 0.05f);
    }

    [Fact]
    public void A_fling_into_the_edge_stops_there_and_StopMovement_or_no_inertia_stops_at_once()
    {
        // Leaves 600 units to travel. The drag covers up to 480 of them and the glide has to run
        // into the edge.
        var list = new List(540, 960, 1400);
        list.Fling(40, 12);
        list.Ui.Scene.Frames(120);
        Assert.Equal(600f, list.ScrolledBy, 2);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);

        // Back to the top, which also brings the first item under the point where Fling presses.
        list.Scroll.VerticalNormalizedPosition = 1f;
        list.Fling(-5, 2); // a small pull at the top cannot move past it
        Assert.Equal(0f, list.ScrolledBy, 2);

        list.Fling(10, 12);
        float atRelease = list.ScrolledBy;
        // Called while the fling still has speed, so any movement in the next frames would mean
        // that some was left.
        list.Scroll.StopMovement();
        list.Ui.Scene.Frames(5);
        Assert.Equal(atRelease, list.ScrolledBy);

        list.Scroll.Inertia = false;
        list.Fling(10, 12);
        atRelease = list.ScrolledBy;
        list.Ui.Scene.Frames(5);
        Assert.Equal(atRelease, list.ScrolledBy);
    }

    /// <summary>
    /// Scrolled distance is (1 - normalized) * 1200 for the tall content, so 0.5 gives 600. A value
    /// of -3 is taken as 0, and content of 500 has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(2000f, 1f, 0f)]
    [InlineData(2000f, 0.5f, 600f)]
    [InlineData(2000f, 0f, 1200f)]
    [InlineData(2000f, -3f, 1200f)]
    [InlineData(500f, 0f, 0f)] // shorter than the viewport: rests at the top
    public void NormalizedPositionPlacesTheContent(float contentHeight, float normalized, float scrolledBy)
    {
        var list = new List(540, 960, contentHeight);

        list.Scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(scrolledBy, list.ScrolledBy, 2);
        // Content that fits the viewport reads as 1, the top, whatever was set.
        float expected = contentHeight > 800f ? Math.Clamp(normalized, 0f, 1f) : 1f;
        Assert.Equal(expected, list.Scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Shrinking_content_is_pulled_back_inside_on_the_NextFrame()
    {
        var list = new List(540, 960, 2000);
        // The bottom of the long list, 1200 units down.
        list.Scroll.VerticalNormalizedPosition = 0f;
        list.Content.SizeDelta = new Vector2(600, 1000);

        list.Ui.Scene.Frames(1);

        // With the height cut to 1000 only 200 units can be scrolled, so the old 1200 is brought
        // back to the new bottom.
        Assert.Equal(200f, list.ScrolledBy, 2);
        Assert.Equal(0f, list.Scroll.VerticalNormalizedPosition, 4);
    }
}
