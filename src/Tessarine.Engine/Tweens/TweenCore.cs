using System;
using System.Numerics;

namespace Tessarine.Engine;

internal enum TweenKind : byte
{
    Sequence,
    Callback,
    Position,
    LocalPosition,
    AnchorPos,
    RotationFast,
    LocalRotationFast,
    EulerWorld,
    EulerLocal,
    LocalScale,
    GraphicColor,
    GraphicAlpha,
    GroupAlpha,
    Fill,
    GetSetFloat,
    GetSetVector2,
    GetSetVector3,
    GetSetColor,
    FloatFromTo,
    ScrollPosition,
    LocalPath,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
}

internal enum TweenState : byte
{
    Free,
    Alive,

    // killed while still on the engine's update list; returned to the pool when the step drops it
    Dead,
}

// One place of a sequence's timeline: a child tween (Slot >= 0) or a callback.
internal struct SeqEntry
{
    public int Slot;
    public int Generation;
    public Action? Callback;
    public double Start;
    public double Span;
    public double Local;   // the child's local time last applied
    public bool Touched;   // applied since the last rewind (its start value is on the target)
    public bool Fired;     // callback run / child completed in the current loop
    public bool Nested;    // the child is a sequence (kept here so walking the timeline need not load the child)
}

// A tween's place in one of the engine's tag lists (see TweenEngine.Tags.cs). The lists are circular one way:
// the head's Prev is the tail, the tail's Next is null.
internal struct TagLinks
{
    public TweenCore? Prev;
    public TweenCore? Next;
}

// The pooled record behind a Tween handle. Values of every kind live in the same typed fields
// (a float in X, a Vector2 in XY, a colour in XYZW), so the step never boxes.
internal sealed class TweenCore
{
    public readonly int Slot;
    public int Generation;
    public TweenState State;
    public bool Listed;
    public TweenCore? Owner;
    public long Order;        // creation order; killing a tag ends its tweens in this order
    public TagLinks IdLinks;      // filed under Id
    public TagLinks TargetLinks;  // filed under Target

    public TweenKind Kind;
    public EngineObject? Target;
    public Delegate? Getter;
    public Delegate? Setter;
    public object? Id;
    public Action? OnComplete;
    public Action? OnUpdate;
    public Action? OnKill;
    public Action? Callback;

    public Ease Ease;
    public Func<float, float>? Curve;
    public double Duration;
    public double Delay;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Paused;
    public bool DelayDone;
    public bool Started;
    public double DelayElapsed;
    public double Position;

    public Vector4 Start;
    public Vector4 End;
    public Quaternion QStart;
    public Quaternion QEnd;
    public int Vibrato;
    public float Shape;        // punch elasticity or shake randomness
    public Vector3[]? Points;  // shake offsets, kept with the slot for reuse

    // a path tween's curve (see PathCurve.cs), also kept with the slot for reuse
    public Vector3[]? PathPoints;
    public float[]? PathLengths;
    public int PathCount;
    public int PathResolution;

    public SeqEntry[]? Entries;
    public int EntryCount;
    public double LastPlacement;
    public long SeqLoop;
    public double SeqLocal;
    public bool SeqRendered;

    public TweenCore(int slot) => Slot = slot;

    public void Reset(TweenKind kind, double duration)
    {
        Kind = kind;
        Duration = duration;
        Ease = kind == TweenKind.Sequence || IsOscillation(kind) ? Ease.Linear : Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = DelayElapsed = Position = 0;
        Unscaled = Paused = DelayDone = Started = false;
        Start = End = Vector4.Zero;
        QStart = QEnd = Quaternion.Identity;
        Vibrato = 0;
        Shape = 0f;
        EntryCount = 0;
        LastPlacement = 0;
        SeqLoop = 0;
        SeqLocal = 0;
        SeqRendered = false;
        Owner = null;
    }

    public static bool IsOscillation(TweenKind k) => k >= TweenKind.PunchPosition;

    /// <summary>Drops every reference the tween holds, so an ended tween keeps no target or closure alive.</summary>
    public void ClearRefs()
    {
        Target = null;
        Getter = Setter = null;
        Id = null;
        OnComplete = OnUpdate = OnKill = Callback = null;
        Curve = null;
        Owner = null;
        if (Entries != null) Array.Clear(Entries, 0, EntryCount);
        EntryCount = 0;
    }

    /// <summary>Length of all loops; infinity when endless.</summary>
    public double Span => Loops < 0 ? double.PositiveInfinity : Loops * Math.Max(Duration, 0);
}
