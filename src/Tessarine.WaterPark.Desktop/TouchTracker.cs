using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Desktop;

/// <summary>
/// The touch screen's fingers, turned from the display's events into the game's touches a frame at a time: each
/// finger begins, moves or stands, and ends, first finger first. A finger that lifts within the frame it touched
/// down is reported down for that frame and up in the next, as a quick click is, so no tap is lost.
/// </summary>
internal sealed class TouchTracker : InputController.ITouchSource
{
    // more fingers than a hand has are ignored: nothing in the game reads past the third
    private const int MaxFingers = 10;

    private sealed class Finger
    {
        public long Id;
        public Vector2 Position, Reported;
        public bool BeganReported, Lifted, EndReported;
    }

    private readonly List<Finger> fingers = new(MaxFingers);
    private readonly Stack<Finger> spare = new();
    private readonly InputController.Touch[] frame = new InputController.Touch[MaxFingers];
    private int count;

    public int TouchCount => count;

    public InputController.Touch GetTouch(int index) => frame[index];

    public void Begin(long id, Vector2 position)
    {
        if (Find(id) != null || fingers.Count >= MaxFingers) return;
        var f = spare.Count > 0 ? spare.Pop() : new Finger();
        f.Id = id;
        f.Position = f.Reported = position;
        f.BeganReported = f.Lifted = f.EndReported = false;
        fingers.Add(f);
    }

    public void Move(long id, Vector2 position)
    {
        if (Find(id) is { Lifted: false } f) f.Position = position;
    }

    public void End(long id, Vector2 position)
    {
        if (Find(id) is not { Lifted: false } f) return;
        f.Position = position;
        f.Lifted = true;
    }

    /// <summary>Every finger let go, as when the window loses the screen.</summary>
    public void EndAll()
    {
        foreach (var f in fingers) f.Lifted = true;
    }

    /// <summary>Takes this frame's touches from what the display said since the last frame.</summary>
    public void NextFrame()
    {
        for (int i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].EndReported)
            {
                spare.Push(fingers[i]);
                fingers.RemoveAt(i);
            }
        count = 0;
        foreach (var f in fingers)
        {
            InputController.TouchPhase phase;
            var delta = f.Position - f.Reported;
            if (!f.BeganReported)
            {
                phase = InputController.TouchPhase.Began;
                delta = Vector2.Zero;
                f.BeganReported = true;
            }
            else if (f.Lifted)
            {
                phase = InputController.TouchPhase.Ended;
                f.EndReported = true;
            }
            else phase = delta == Vector2.Zero ? InputController.TouchPhase.Stationary : InputController.TouchPhase.Moved;
            f.Reported = f.Position;
            frame[count++] = new InputController.Touch(f.Position, delta, phase);
        }
    }

    /// <summary>
    /// Takes the frame's touches and makes the first finger the game's one pointer (the interface's presses and
    /// drags follow it); false when no finger touches, and the mouse is the pointer.
    /// </summary>
    public bool FeedFrame(InputState input)
    {
        NextFrame();
        if (count == 0) return false;
        input.SetPointer(frame[0].Position, frame[0].Phase != InputController.TouchPhase.Ended);
        return true;
    }

    private Finger? Find(long id)
    {
        foreach (var f in fingers)
            if (f.Id == id && !f.EndReported) return f;
        return null;
    }
}
