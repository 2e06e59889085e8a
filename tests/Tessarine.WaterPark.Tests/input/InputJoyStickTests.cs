using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Tests.Input;

public class InputJoyStickTests
{
    [Theory]
    [InlineData(false, 0.40f)] // the base trailed the finger to 0.1 behind, so coming back 200 px tilts it less
    [InlineData(true, 1f)]
    public void The_base_follows_the_finger_at_the_radius_unless_fixed(bool fixedBase, float axisAfterComingBack)
    {
        using var w = new TestWorld();
        w.Scene.CreateObject("Camera").AddComponent<Camera>(); // at the origin looking along +Z, 60° view
        w.Scene.CreateObject("Input").AddComponent<InputController>();
        var stick = w.Scene.CreateObject("Joystick").AddComponent<InputJoyStick>();
        stick.radius = 0.1f;
        stick.camZ = 1f;
        stick.fixedInitialPosition = fixedBase;
        w.Step();

        void Frame(float x, bool down)
        {
            w.Scene.Input.SetPointer(new Vector2(x, 480), down);
            w.Step();
        }

        Frame(270, true);
        Assert.Equal(Vector2.Zero, stick.GetAxis());
        Frame(270 + 250, true); // 0.3 units at depth 1: beyond the radius
        Assert.Equal(1f, stick.GetAxis().X, 3);
        Assert.Equal(0f, stick.GetAxis().Y, 3);
        Frame(270 + 200, true);
        Assert.Equal(axisAfterComingBack, stick.GetAxis().X, 2);

        Frame(270 + 200, false);
        Assert.Equal(Vector2.Zero, stick.GetAxis());
    }
}
