using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// The pointer (first touch or left mouse button) and keys as the backend reported them for this frame.
/// Positions are screen pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private bool rawDown;
    private Vector2 rawPosition;
    private readonly HashSet<int> rawKeys = new();
    private readonly HashSet<int> keys = new();
    private readonly HashSet<int> pressedKeys = new();
    private readonly List<int> scratch = new();

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Mouse wheel movement of this frame.</summary>
    public float Wheel { get; private set; }
    private float rawWheel;

    /// <summary>Backend: the pointer's current state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        rawPosition = position;
        rawDown = down;
    }

    /// <summary>Backend: the state of a key (any integer code the backend and the game agree on).</summary>
    public void SetKey(int key, bool down)
    {
        if (down) rawKeys.Add(key);
        else rawKeys.Remove(key);
    }

    public void AddWheel(float delta) => rawWheel += delta;

    /// <summary>What the backend has set for the coming frame, before it is latched (an input recorder reads it).</summary>
    public Vector2 RawPointerPosition => rawPosition;
    public bool RawPointerDown => rawDown;
    public float RawWheel => rawWheel;

    /// <summary>The keys the backend holds down for the coming frame, added to <paramref name="into"/> in ascending order.</summary>
    public void CopyRawKeys(List<int> into)
    {
        int from = into.Count;
        foreach (var k in rawKeys) into.Add(k);
        into.Sort(from, into.Count - from, null);
    }

    public bool GetKey(int key) => keys.Contains(key);
    public bool GetKeyDown(int key) => pressedKeys.Contains(key);

    /// <summary>Latches the backend's raw state into this frame's flags.</summary>
    internal void BeginFrame()
    {
        PointerPressed = rawDown && !PointerHeld;
        PointerReleased = !rawDown && PointerHeld;
        PointerHeld = rawDown;
        PointerDelta = rawPosition - PointerPosition;
        if (PointerPressed) PointerDelta = Vector2.Zero;
        PointerPosition = rawPosition;
        Wheel = rawWheel;
        rawWheel = 0f;

        pressedKeys.Clear();
        foreach (var k in rawKeys) if (!keys.Contains(k)) pressedKeys.Add(k);
        scratch.Clear();
        foreach (var k in keys) if (!rawKeys.Contains(k)) scratch.Add(k);
        foreach (var k in scratch) keys.Remove(k);
        foreach (var k in rawKeys) keys.Add(k);
    }
}
