using System;
using System.Numerics;
using Raylib_cs;
using Tessarine.Engine;

namespace Tessarine.Desktop;

/// <summary>
/// The mouse as the first touch, and the developer keys. Input is collected after every poll of the
/// window's events (the loop also polls while it waits for the next frame), and a press released
/// before the next frame is reported down for one frame, so a quick click is never lost.
/// Keys use raylib's codes: letters are their capital ASCII codes, F1 is 290 … F12 is 301, Escape 256.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private X11EventWatcher? raw;

    /// <summary>The touch screen's fingers, for the game's input dispatcher; empty without a touch screen.</summary>
    public TouchTracker Touches { get; } = new();

    private static readonly int[] Keys = BuildKeys();

    private readonly bool[] keyTapped = new bool[Keys.Length];
    private bool down, pressSeen, forceUp, fullscreenToggled;
    private float wheel;

    private static int[] BuildKeys()
    {
        var keys = new int[26 + 12 + 10 + 9];
        int n = 0;
        for (int k = (int)KeyboardKey.A; k <= (int)KeyboardKey.Z; k++) keys[n++] = k;
        for (int k = (int)KeyboardKey.F1; k <= (int)KeyboardKey.F12; k++) keys[n++] = k;
        for (int k = (int)KeyboardKey.Zero; k <= (int)KeyboardKey.Nine; k++) keys[n++] = k;
        keys[n++] = (int)KeyboardKey.Escape;
        keys[n++] = (int)KeyboardKey.Space;
        keys[n++] = (int)KeyboardKey.Enter;
        keys[n++] = (int)KeyboardKey.Backspace;
        keys[n++] = (int)KeyboardKey.Grave;
        keys[n++] = (int)KeyboardKey.Left;
        keys[n++] = (int)KeyboardKey.Right;
        keys[n++] = (int)KeyboardKey.Up;
        keys[n++] = (int)KeyboardKey.Down;
        return keys;
    }

    /// <summary>Starts watching raw presses once the window is open.</summary>
    public void Start()
    {
        raw = X11EventWatcher.TryStart();
        // without touches the display makes the first finger a mouse, which is all the window library sees
        raw?.WatchTouches();
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>Reads what the last event poll changed.</summary>
    public void Collect()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pressSeen = true;
        // a press the poll swallowed together with its release, while the pointer is over the window
        if (raw != null && raw.Pump(Touches) > 0 && Raylib.IsCursorOnScreen()) pressSeen = true;
        down = Raylib.IsMouseButtonDown(MouseButton.Left);
        wheel += Raylib.GetMouseWheelMove();
        // every key pressed in the poll, in order, also one let go within it, which the key's state alone would miss
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            int i = Array.IndexOf(Keys, (int)key);
            if (i >= 0) keyTapped[i] = true;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (key == KeyboardKey.F11 || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && alt)) fullscreenToggled = true;
        }
    }

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call: the window's own keys, not the game's.</summary>
    public bool TakeFullscreenToggle()
    {
        bool toggled = fullscreenToggled;
        fullscreenToggled = false;
        return toggled;
    }

    /// <summary>Hands this frame's pointer and keys to the scene.</summary>
    public void Apply(InputState input, float pixelScaleX, float pixelScaleY)
    {
        Collect();
        bool report;
        if (forceUp)
        {
            // the frame after a quick click: up, keeping any newer press for the next frame
            report = false;
            forceUp = false;
        }
        else if (pressSeen && !down)
        {
            report = true;
            forceUp = true;
            pressSeen = false;
        }
        else
        {
            report = down;
            pressSeen = false;
        }
        // a finger on the screen is the pointer while it touches (the display stops making mouse clicks of it)
        if (!Touches.FeedFrame(input))
        {
            var m = Raylib.GetMousePosition();
            input.SetPointer(new Vector2(m.X * pixelScaleX, m.Y * pixelScaleY), report);
        }
        if (wheel != 0f) input.AddWheel(wheel);
        wheel = 0f;
        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetKey(Keys[i], keyTapped[i] || Raylib.IsKeyDown((KeyboardKey)Keys[i]));
            keyTapped[i] = false;
        }
    }
}
