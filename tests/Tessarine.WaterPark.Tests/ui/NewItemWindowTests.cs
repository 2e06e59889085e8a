/*
 * Tests the window that presents a newly unlocked item: the scaled, spinning copy of its model,
 * the claim button, the fireworks and the merge that opens it. The nested Game class boots a full
 * game with a chosen merge board and a haptics counter, and offers the steps a player would take.
 * A showing goes through SetData, which makes the copy and keeps the claim action, then
 * OpenAnimated; closing drops both again. A claim runs the action first, then the haptic tick,
 * then the claimed event, and several tests depend on that order. The window does not close itself
 * on a claim: it closes because the action opens another window.
 */
using Tessarine.CameraRig;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.MergeSystem;
using Tessarine.Platform;
using Tessarine.Tests;
using Tessarine.Util;

namespace Tessarine.Tests.Interface;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

public class NewItemWindowTests
{
    /// <summary>
    /// Holds a started game and its haptics counter; disposing it disposes the world.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly CountingHaptics Haptics = new();

        /// <summary>
        /// Each number becomes one saved item of that level, with its index as the second value: 3,
        /// 3, 5 gives (3, 0), (3, 1) and (5, 2). The records must be in the save before the scene
        /// is built, because the board is loaded from them.
        /// </summary>
        public Game(params int[] boardLevels)
        {
            W.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
            var items = new List<IMergeable.SaveData>();
            for (int i = 0; i < boardLevels.Length; i++) items.Add(new(boardLevels[i], i));
            W.Scene.Save.SetRecords(MergeSystem.ItemsKey, items);
            var sdk = new FakeSdk();
            GameScene.Build(W.Scene, Balance.Load(Balance.DefaultPath), sdk, Haptics);
            W.Step();
            // The splash stays until the SDK reports ready, so this comes before the wait that
            // lets the game open.
            sdk.ReportReady();
            W.StepSeconds(0.5f);
            // Clears what start-up may have counted, so the tests see just their own ticks.
            Haptics.Reset();
        }

        public NewItemWindow Window => NewItemWindow.Instance!;
        public MergeSystem Board => GameManager.Instance!.MergeSystem!;

        /// <summary>A cone standing on its base, 3 high: the middle of its bounds is 1.5 above its origin.</summary>
        public MeshRenderer Source(float scale = 1f)
        {
            var go = W.Scene.CreateObject("Source");
            go.Transform.LocalScale = new Vector3(scale);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cone(1f, 3f, 8);
            r.Material = new Material("Source", Color.White);
            return r;
        }

        /// <summary>
        /// Shows the window with no scale override, as -1 means, and waits until it has opened.
        /// Without an argument there is no claim action.
        /// </summary>
        public void Show(Action? onClaimed = null)
        {
            Window.SetData(Source(), "header", -1f, onClaimed);
            Window.OpenAnimated();
            W.StepSeconds(0.5f);
        }

        public void ClickClaim()
        {
            W.Click(((RectTransform)Window.claimButton!.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));
        }

        /// <summary>
        /// Drags with the pointer as a player would: eleven positions from start to goal, one per
        /// frame, then a release and a short wait for the merge. Both screen points are taken
        /// first, because the dragged item moves along with the pointer.
        /// </summary>
        public void Drag(Item from, Item to)
        {
            var cam = W.Scene.MainCamera!;
            var a = cam.WorldToScreenPoint(from.Transform.Position);
            var b = cam.WorldToScreenPoint(to.Transform.Position);
            for (int i = 0; i <= 10; i++)
            {
                W.Scene.Input.SetPointer(Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), i / 10f), true);
                W.Step();
            }
            W.Scene.Input.SetPointer(new Vector2(b.X, b.Y), false);
            W.StepSeconds(0.3f);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// An expected value of 0 stands for falling back to the window's item scale, which happens for
    /// overrides of 0 and below.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void The_copy_is_scaled_by_the_override_above_zero_else_by_the_item_scale_and_centred_on_its_bounds(float overrideScale, float expected)
    {
        using var g = new Game(1);
        var window = g.Window;
        window.itemScale = 0.3f;
        float s = expected > 0f ? expected : window.itemScale;
        window.SetData(g.Source(scale: 2f), "header", overrideScale, null);

        var copy = window.CurrentItem!;
        Assert.Same(window.itemContainer, copy.Transform.Parent);
        // right after creation the copy's world scale was the closed window's 0.9 times the source's 2
        float f = s * 0.9f * 2f * 1000f;
        Assert.Equal(f, copy.Transform.LocalScale.X, 2);
        Assert.Equal(f, copy.Transform.LocalScale.Z, 2);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        // The middle of the cone lies 1.5 above its origin, so the copy moves down by 1.5 times
        // its scale to be centred: -810 for a scale of 540.
        Assert.Equal(-1.5f * f, copy.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, copy.Transform.LocalPosition.X, 1);
        Assert.Equal("header", window.headerText!.Value);

        // A new item replaces the copy. The step lets the destruction of the old one take effect
        // before the children are counted.
        window.SetItem(g.Source());
        g.W.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Single(window.itemContainer!.Transform.Children);

        window.CloseNow();
        // Closing returns the override to its unset value, so it cannot carry over to the next
        // item.
        Assert.Equal(-1f, window.itemScaleOverride);
        Assert.Null(window.CurrentItem);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(0f, 2f)]
    [InlineData(90f, 3f)] // past the pitch pole of the angle read-back
    public void The_copy_turns_about_its_vertical_axis_at_the_spin_speed(float speed, float seconds)
    {
        using var g = new Game(1);
        g.Window.itemSpinSpeed = speed;
        g.Window.SetData(g.Source(), "header", -1f, null);
        g.Window.OpenAnimated();
        var copy = g.Window.CurrentItem!.Transform;
        // Seconds are turned into frames at 60 a second, so the longest case runs 180 frames and
        // turns 270 degrees.
        g.W.Step((int)MathF.Round(seconds * 60f));

        var expected = MathX.Euler(0f, speed * seconds, 0f);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because a quaternion and its negative are the same rotation,
        // and the limit of 1 keeps rounding from giving NaN.
        float off = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(expected, copy.LocalRotation)))) * MathX.Rad2Deg;
        Assert.True(off < 0.5f, $"off by {off} degrees");
    }

    [Fact]
    public void The_merge_set_up_claims_back_to_the_hud_which_closes_the_window_before_the_tick_and_the_claimed_event()
    {
        using var g = new Game(1);
        var window = g.Window;
        int claimed = 0;
        // The flags start at the opposite of what is expected, so a handler that did not run
        // cannot pass.
        bool hudOpenAtClaim = false, windowOpenAtClaim = true, copyAtClaim = true;
        int hapticsAtClaim = -1;
        // The state is noted inside the handler, because the order of events can no longer be seen
        // once the click has returned.
        Action onClaimed = () =>
        {
            claimed++;
            hudOpenAtClaim = HUD.Instance!.IsOpen;
            windowOpenAtClaim = window.IsOpen;
            copyAtClaim = window.CurrentItem != null;
            hapticsAtClaim = g.Haptics.Total;
        };
        window.OnClaimed += onClaimed;
        // The claim action opens the HUD, and that is what closes this window.
        g.Show(() => HUD.Instance!.OpenAnimated());
        Assert.False(HUD.Instance!.IsOpen);
        Assert.True(UI.Instance!.IsDimmed);
        Assert.False(CameraController.Instance!.Camera!.Camera.OutlineEnabled);

        g.ClickClaim();

        Assert.Equal(1, claimed);
        Assert.True(hudOpenAtClaim);
        Assert.False(windowOpenAtClaim);
        Assert.False(copyAtClaim);
        // A count of 1 inside the handler means that the tick came before the event.
        Assert.Equal(1, hapticsAtClaim);
        Assert.Equal(HapticPreset.LightImpact, g.Haptics.Last);
        Assert.Equal(-1f, window.itemScaleOverride);
        // Closing has to take the click handler off the button, or the next opening would add a
        // second one.
        Assert.Equal(0, window.claimButton!.OnClickUp.Count);
        g.W.StepSeconds(0.5f);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(UI.Instance.IsDimmed);
        Assert.True(CameraController.Instance.Camera.Camera.OutlineEnabled);
    }

    /// <summary>Notes, in its own open hook, what the window it replaced had left behind.</summary>
    private sealed class Witness : UIWindow
    {
        public bool opened, copyGone, dimmerFading;

        protected override void Open()
        {
            opened = true;
            copyGone = NewItemWindow.Instance!.CurrentItem == null;
            // A dimmer that is still visible but already tweening shows that the old window had
            // begun its close before this hook ran.
            dimmerFading = UI.Instance!.backgroundDimmer!.Color.A > 0f && Scene.Tweens.IsTweening(UI.Instance.backgroundDimmer);
        }
    }

    [Fact]
    public void Another_window_opening_closes_it_without_the_claim_action_or_the_tick()
    {
        using var g = new Game(1);
        var go = g.W.Scene.CreateUIObject("Witness", UI.Instance!.Canvas.Transform);
        go.AddComponent<CanvasGroup>();
        var other = go.AddComponent<Witness>();
        int actions = 0, claimed = 0;
        g.Window.OnClaimed += () => claimed++;
        // The action is given so that its staying unused can be checked: replacing the window is
        // not a claim.
        g.Show(() => actions++);

        other.OpenAnimated();
        g.W.StepSeconds(0.5f);

        Assert.True(other.opened);
        Assert.True(other.copyGone);
        Assert.True(other.dimmerFading);
        Assert.False(g.Window.IsOpen);
        Assert.False(UI.Instance.IsDimmed);
        Assert.Equal(0, actions);
        Assert.Equal(0, claimed);
        Assert.Equal(0, g.Haptics.Total);
        // the action went with the close: a claim on the next showing does not run it
        g.Show();
        g.ClickClaim();
        Assert.Equal(0, actions);
        Assert.Equal(1, claimed);
    }

    [Fact]
    public void Without_a_claim_action_a_claim_only_ticks_and_raises_the_event_once_and_the_window_stays_open()
    {
        using var g = new Game(1);
        int claimed = 0;
        g.Window.OnClaimed += () => claimed++;
        g.Show();

        // Nothing opens another window here, so the claim leaves this one on screen with its copy
        // in place.
        g.ClickClaim();
        g.W.StepSeconds(0.2f);
        // A second click on the still open window must add neither an event nor a tick.
        g.ClickClaim();

        Assert.True(g.Window.IsOpen);
        Assert.Equal(1, claimed);
        Assert.Equal(1, g.Haptics.Count(HapticPreset.LightImpact));
        Assert.NotNull(g.Window.CurrentItem);
    }

    [Fact]
    public void Opening_bursts_fireworks_over_the_canvas_and_closing_stops_them()
    {
        using var g = new Game(1);
        var fireworks = ParticlesController.Instance!.Fireworks!;
        var sparks = fireworks.GetComponent<ParticleSystem>()!;
        Assert.True(fireworks.count > 0);
        // a long fade keeps the closing window, and the emitter in it, alive while the check runs
        g.Window.animTime = 3f;
        g.Window.SetData(g.Source(), "header", -1f, null);
        g.Window.OpenAnimated();

        // the first burst lands in the first rule's rectangle, in canvas units
        var rule = fireworks.optinalRules[0];
        var size = UI.Instance!.Canvas.Size;
        // The position is read before a step is taken, so the first burst must be placed by the
        // opening itself.
        var p = fireworks.Transform.Position;
        Assert.InRange(p.X, rule.xMin * size.X, rule.xMax * size.X);
        Assert.InRange(p.Y, rule.yMin * size.Y, rule.yMax * size.Y);
        g.W.Step(3);
        Assert.True(sparks.ParticleCount > 0);
        var first = p;
        // After one delay the emitter has moved on to a new place for the next burst.
        g.W.StepSeconds(fireworks.delay);
        Assert.NotEqual(first, fireworks.Transform.Position);

        // Opening the HUD closes the window, and the bursts must end at that moment and not with
        // the fade.
        HUD.Instance!.OpenAnimated();
        // the closing window shrinks and moves the emitter in the world, not in its parent
        var last = fireworks.Transform.LocalPosition;
        // Three delays would have held further bursts, so an unmoved emitter shows that they
        // stopped.
        g.W.StepSeconds(fireworks.delay * 3f);
        Assert.Equal(last, fireworks.Transform.LocalPosition);
        // The window is still active, so the emitter did not stand still merely because its object
        // was switched off.
        Assert.True(g.Window.GameObject.ActiveSelf);
        // By now the fade has ended and the last sparks must be gone.
        g.W.StepSeconds(3f);
        Assert.Equal(0, sparks.ParticleCount);
    }

    /// <summary>
    /// Two items of level 3 merge into one of level 4. That beats the highest level on the first
    /// board, but the second board already holds a 5, so nothing new is unlocked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3 }, true)]
    [InlineData(new[] { 3, 3, 5 }, false)]
    public void A_merge_opens_the_window_only_above_the_highest_level_seen(int[] board, bool opens)
    {
        using var g = new Game(board);
        var items = g.Board.Items;
        g.Drag(items[1], items[0]);

        // Fails unless the drag produced exactly one item of level 4, so the merge itself is
        // checked before the window.
        var merged = g.Board.Items.Single(i => i.Level == 4);
        Assert.Equal(opens, g.Window.IsOpen);
        Assert.Equal(!opens, HUD.Instance!.IsOpen);
        if (!opens) return;
        Assert.Equal("Level 4 item unlocked!", g.Window.headerText!.Value);
        // the open window's header follows a change of language, both ways
        var language = Localization.Of(g.W.Scene);
        language.SetLanguage(Language.ChineseSimplified);
        Assert.Equal("等级4物品已解锁！", g.Window.headerText.Value);
        language.SetLanguage(Language.English);
        Assert.Equal("Level 4 item unlocked!", g.Window.headerText.Value);
        // The copy shares the merged item's mesh object, which shows that the window presents this
        // very model.
        Assert.Same(merged.Model!.Mesh, g.Window.CurrentItem!.Mesh);
        // The same product as in the scale test, here with a source scale of 1.
        Assert.Equal(NewItemContent.ItemScale * 0.9f * 1000f, g.Window.CurrentItem.Transform.LocalScale.X, 1);

        // The merge supplied its own claim action, so claiming leads back to the HUD and closes
        // the window.
        g.ClickClaim();
        Assert.True(HUD.Instance.IsOpen);
        Assert.False(g.Window.IsOpen);
    }
}
