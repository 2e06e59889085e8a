/*
 * Checks which pointer look the scene reports after simulated pointer input: a hand over a button
 * that can be pressed, move arrows while a board piece is held, and the plain arrow otherwise.
 * Each test places or presses the pointer, lets the game step, and then reads PointerLooks.Now.
 */
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Tests.Merge;

namespace Tessarine.Tests.Interface;

public class PointerLookTests
{
    [Fact]
    public void The_hand_shows_over_a_button_that_takes_a_press_and_the_arrow_elsewhere()
    {
        using var w = GameBoot.Start();
        var settings = HUD.Instance!.settingsButton!;
        var over = TestWorld.Screen(((RectTransform)settings.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));

        w.Scene.Input.SetPointer(over, false);
        w.Step();
        Assert.Equal(PointerLook.Hand, PointerLooks.Now(w.Scene));

        // The pointer stays where it was, so only the button's deactivation can turn the hand back
        // into the arrow.
        settings.Deactivate();
        w.Step();
        Assert.Equal(PointerLook.Arrow, PointerLooks.Now(w.Scene));

        // the park's lawn, under no interface at all
        w.Scene.Input.SetPointer(new Vector2(20f, 700f), false);
        w.Step();
        Assert.Equal(PointerLook.Arrow, PointerLooks.Now(w.Scene));
    }

    [Fact]
    public void A_held_piece_shows_the_move_arrows_until_it_is_let_go()
    {
        using var f = new BoardFixture();
        f.Spawn(1, 0);
        f.Press(f.ScreenOfCell(0));
        Assert.Equal(PointerLook.Move, PointerLooks.Now(f.W.Scene));
        f.DragAndRelease(f.ScreenOfCell(1));
        Assert.Equal(PointerLook.Arrow, PointerLooks.Now(f.W.Scene));
    }
}
