using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Input;

/// <summary>
/// Turns the pointer (the first touch, or the left mouse button when there is no touch) into per-frame flags
/// the game polls: pressed, held, released and swiped, each also split by whether the pointer is over the
/// interface or over the scene. It can restrict input to a set of interface elements, and it owns the
/// switching of the interface event system.
/// </summary>
/// <remarks>
/// The flags are worked out once per frame, by the dispatcher's own Update or by the first read in that frame,
/// whichever comes first, so every reader sees the same flags whatever its place in the update order.
/// </remarks>
public sealed class InputController : Behaviour
{
    public static InputController? Instance { get => Scene.Current?.Services.Get<InputController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The engine's interface event system; the scene's own when unset.</summary>
    public EventSystem? eventSystem;

    /// <summary>While non-empty, input is accepted only when the topmost interface element under the pointer is one of these or lies inside one.</summary>
    public List<RectTransform> blockers = new();

    /// <summary>Screen pixels per frame the pointer must move during a press to count as a swipe.</summary>
    public float swipeSensetivity = 10f;

    /// <summary>The device's touches; none on the desktop, where the mouse is the only pointer.</summary>
    public ITouchSource? touchSource;

    public Vector3 lastMousePosition;
    public Vector2 mouseDeltaPosition;

    private Signal flags;
    private int refreshedFrame = -1;

    // Real seconds after the window gets its focus back during which a new press is taken for the click that
    // focused it: window managers deliver that click just before or just after the focus.
    public float resumeGuardSeconds = 0.15f;

    private bool paused;
    private float resumeGuard;
    private bool swallowingPress;

    /// <summary>True while the window has no focus, and after it comes back until the press that brought it back ends.</summary>
    public bool IsPaused => paused || resumeGuard > 0f || swallowingPress;

    public bool GetPointerDown => Has(Signal.PointerDown);
    public bool GetPointerDownOnScene => Has(Signal.PointerDownOnScene);
    public bool GetPointerDownOnUI => Has(Signal.PointerDownOnUI);
    public bool GetPointerUp => Has(Signal.PointerUp);
    public bool GetPointerUpOnScene => Has(Signal.PointerUpOnScene);
    public bool GetPointerUpOnUI => Has(Signal.PointerUpOnUI);
    public bool GetPointerHeld => Has(Signal.PointerHeld);
    public bool GetPointerHeldOnScene => Has(Signal.PointerHeldOnScene);
    public bool GetPointerHeldOnUI => Has(Signal.PointerHeldOnUI);
    public bool GetTouchHeld => Has(Signal.TouchHeld);
    public bool GetTouchHeldOnScene => Has(Signal.TouchHeldOnScene);
    public bool GetTouchHeldOnUI => Has(Signal.TouchHeldOnUI);
    public bool GetMouseHeld => Has(Signal.MouseHeld);
    public bool GetMouseHeldOnScene => Has(Signal.MouseHeldOnScene);
    public bool GetMouseHeldOnUI => Has(Signal.MouseHeldOnUI);
    public bool GetSwipe => Has(Signal.Swipe);
    public bool GetSwipeOnScene => Has(Signal.SwipeOnScene);
    public bool GetSwipeOnUI => Has(Signal.SwipeOnUI);

    /// <summary>A swipe has been reported during the current press.</summary>
    public bool IsSwipePerformed { get; private set; }

    public List<RectTransform> Blockers => blockers;

    private EventSystem Events => eventSystem ??= Scene.EventSystem;

    /// <summary>Screen pixels (origin top left, z = 0): the first touch when there is one, else the mouse.</summary>
    public Vector3 PointerPosition
    {
        get
        {
            if (TryGetFirstTouch(out var touch)) return new Vector3(touch.Position, 0f);
            return new Vector3(Scene.Input.PointerPosition, 0f);
        }
    }

    /// <summary>The pointer position as fractions of the screen's width and height.</summary>
    public Vector2 PointerNormalizedPosition
    {
        get
        {
            var p = PointerPosition;
            var screen = Scene.Screen;
            return new Vector2(p.X / Math.Max(1, screen.Width), p.Y / Math.Max(1, screen.Height));
        }
    }

    /// <summary>Pixels the pointer moved since the last frame.</summary>
    public Vector2 PointerDeltaPosition
    {
        get
        {
            if (TryGetFirstTouch(out var touch)) return touch.DeltaPosition;
            Refresh();
            return mouseDeltaPosition;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        eventSystem ??= Scene.EventSystem;
        lastMousePosition = new Vector3(Scene.Input.PointerPosition, 0f);
        DisableEventSystem();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => StartCoroutine(EnableEventSystemSoon());

    // the interface wakes a moment after the scene, whatever the game's time scale
    private IEnumerator<Wait> EnableEventSystemSoon()
    {
        yield return Wait.ForSecondsRealtime(0.1f);
        EnableEventSystem();
    }

    protected override void Update() => Refresh();

    // A park standing still takes no input: a click into an unfocused window focuses it and does nothing else.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            paused = true;
            resumeGuard = 0f;
            swallowingPress = false;
            flags = Signal.None;
            IsSwipePerformed = false;
            DisableEventSystem();
            return;
        }
        if (!paused) return;
        paused = false;
        resumeGuard = resumeGuardSeconds;
        swallowingPress = Scene.Input.PointerHeld;
    }

    /// <summary>The world point of a screen point at a depth in front of the camera, in the camera's own coordinates.</summary>
    public Vector3 ScreenToLocalCameraPosition(Vector3 screenPoint, float zDistance, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, zDistance));
        return camera.Transform.InverseTransformPoint(world);
    }

    public void AddBlocker(RectTransform rect) => blockers.Add(rect);

    public void SetBlocker(RectTransform rect)
    {
        blockers.Clear();
        blockers.Add(rect);
    }

    public void RemoveAllBlockers() => blockers.Clear();

    public void EnableEventSystem()
    {
        if (!Events.Enabled) Events.Enabled = true;
    }

    public void DisableEventSystem()
    {
        if (Events.Enabled) Events.Enabled = false;
    }

    private bool Has(Signal s)
    {
        Refresh();
        return (flags & s) != 0;
    }

    private void Refresh()
    {
        if (GameObject == null || refreshedFrame == Scene.Time.FrameCount || !IsActiveAndEnabled) return;
        refreshedFrame = Scene.Time.FrameCount;
        Step();
    }

    private void Step()
    {
        if (StepPaused()) return;
        bool blocked = IsBlocked();
        if (!blocked)
        {
            if ((flags & Signal.PointerHeld) == 0) IsSwipePerformed = false;
            flags = Signal.None;
            DetectInput();
        }
        else
        {
            // A blocked frame keeps the held state of the last free frame, so a drag that strays off the
            // allowed element stays a drag; but a press, release or swipe is never reported twice.
            flags &= Signal.HeldMask;
        }

        var mouse = Scene.Input.PointerPosition;
        mouseDeltaPosition = new Vector2(mouse.X - lastMousePosition.X, mouse.Y - lastMousePosition.Y);
        lastMousePosition = new Vector3(mouse, 0f);

        if (!blocked) DetectSwipe();
    }

    // Reports nothing while paused or while the click that ended the pause is still held.
    private bool StepPaused()
    {
        if (!IsPaused) return false;
        var input = Scene.Input;
        if (!paused)
        {
            if (resumeGuard > 0f && (input.PointerHeld || TryGetFirstTouch(out _))) swallowingPress = true;
            resumeGuard = Math.Max(0f, resumeGuard - Scene.Time.UnscaledDeltaTime);
            if (swallowingPress && !input.PointerHeld && !TryGetFirstTouch(out _)) swallowingPress = false;
        }
        flags = Signal.None;
        var mouse = input.PointerPosition;
        mouseDeltaPosition = Vector2.Zero;
        lastMousePosition = new Vector3(mouse, 0f);
        if (IsPaused) DisableEventSystem();
        return true;
    }

    private bool IsBlocked()
    {
        if (blockers.Count == 0)
        {
            EnableEventSystem();
            return false;
        }
        var p = PointerPosition;
        var hit = Events.Raycast(new Vector2(p.X, p.Y));
        if (hit != null && IsInsideBlocker(hit.Transform))
        {
            EnableEventSystem();
            return false;
        }
        DisableEventSystem();
        return true;
    }

    // The raycast gives the topmost element only: a blocker's own label or icon drawn over it counts as the blocker.
    private bool IsInsideBlocker(Transform hit)
    {
        for (var t = hit; t != null; t = t.Parent)
            for (int i = 0; i < blockers.Count; i++)
            {
                var b = blockers[i];
                if (b != null && b.IsAlive && b == t) return true;
            }
        return false;
    }

    private void DetectInput()
    {
        if (TryGetFirstTouch(out var touch))
        {
            bool overUI = Events.IsPointerOverUI();
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    flags |= Signal.PointerDown | (overUI ? Signal.PointerDownOnUI : Signal.PointerDownOnScene);
                    break;
                case TouchPhase.Ended:
                    flags |= Signal.PointerUp | (overUI ? Signal.PointerUpOnUI : Signal.PointerUpOnScene);
                    break;
                default:
                    // moved, stationary and also cancelled: a touch the system takes away is still held this frame
                    flags |= Signal.TouchHeld | Signal.PointerHeld
                        | (overUI ? Signal.TouchHeldOnUI | Signal.PointerHeldOnUI : Signal.TouchHeldOnScene | Signal.PointerHeldOnScene);
                    break;
            }
            return;
        }

        var input = Scene.Input;
        if (input.PointerPressed)
        {
            flags |= Signal.PointerDown | (Events.IsPointerOverUI() ? Signal.PointerDownOnUI : Signal.PointerDownOnScene);
        }
        else if (input.PointerHeld)
        {
            flags |= Signal.MouseHeld | Signal.PointerHeld
                | (Events.IsPointerOverUI() ? Signal.MouseHeldOnUI | Signal.PointerHeldOnUI : Signal.MouseHeldOnScene | Signal.PointerHeldOnScene);
        }
        else if (input.PointerReleased)
        {
            flags |= Signal.PointerUp | (Events.IsPointerOverUI() ? Signal.PointerUpOnUI : Signal.PointerUpOnScene);
        }
    }

    // at most one swipe per press
    private void DetectSwipe()
    {
        if (IsSwipePerformed || (flags & Signal.PointerHeld) == 0) return;
        if (PointerDeltaPosition.LengthSquared() <= swipeSensetivity * swipeSensetivity) return;
        if ((flags & Signal.PointerHeldOnScene) != 0) flags |= Signal.SwipeOnScene;
        else if ((flags & Signal.PointerHeldOnUI) != 0) flags |= Signal.SwipeOnUI;
        flags |= Signal.Swipe;
        IsSwipePerformed = true;
    }

    private bool TryGetFirstTouch(out Touch touch)
    {
        var source = touchSource;
        if (source != null && source.TouchCount > 0)
        {
            touch = source.GetTouch(0);
            return true;
        }
        touch = default;
        return false;
    }

    [Flags]
    private enum Signal
    {
        None = 0,
        PointerDown = 1 << 0,
        PointerDownOnScene = 1 << 1,
        PointerDownOnUI = 1 << 2,
        PointerUp = 1 << 3,
        PointerUpOnScene = 1 << 4,
        PointerUpOnUI = 1 << 5,
        PointerHeld = 1 << 6,
        PointerHeldOnScene = 1 << 7,
        PointerHeldOnUI = 1 << 8,
        TouchHeld = 1 << 9,
        TouchHeldOnScene = 1 << 10,
        TouchHeldOnUI = 1 << 11,
        MouseHeld = 1 << 12,
        MouseHeldOnScene = 1 << 13,
        MouseHeldOnUI = 1 << 14,
        Swipe = 1 << 15,
        SwipeOnScene = 1 << 16,
        SwipeOnUI = 1 << 17,
        HeldMask = PointerHeld | PointerHeldOnScene | PointerHeldOnUI | TouchHeld | TouchHeldOnScene | TouchHeldOnUI
            | MouseHeld | MouseHeldOnScene | MouseHeldOnUI,
    }

    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    /// <summary>One touch as the device reports it for the frame: screen pixels, origin top left.</summary>
    public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

    /// <summary>A device's touches for the current frame, first touch first. A touch backend implements this.</summary>
    public interface ITouchSource
    {
        int TouchCount { get; }
        Touch GetTouch(int index);
    }
}
