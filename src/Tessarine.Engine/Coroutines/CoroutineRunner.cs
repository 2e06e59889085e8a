using System;
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>
/// Runs per-behaviour routines once per frame, after Update. A routine's first step runs when it is
/// started; a routine stops (and its enumerator is disposed, so <c>finally</c> blocks run) when it ends,
/// when it is stopped, or when its owner is disabled or destroyed.
/// </summary>
public sealed class CoroutineRunner
{
    private struct Slot
    {
        public Behaviour? Owner;
        public IEnumerator<Wait>? Body;
        public Wait Wait;
        public double Remaining; // double: float subtraction of 1/60 s overshoots by a frame
        public int Generation;
        public int LastStepFrame;
        public bool Alive;
        public bool Running;   // inside MoveNext right now
        public bool StopAsked; // stopped from inside its own step
    }

    // frame times are floats: a wait of 1 s at 1/3 s frames must end on the third frame
    private const double TimeTolerance = 1e-6;

    private readonly Scene scene;
    private Slot[] slots = new Slot[16];
    private int highWater;
    private readonly Stack<int> free = new();

    internal CoroutineRunner(Scene scene) => this.scene = scene;

    /// <summary>Routines currently alive.</summary>
    public int Count { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"cannot start a routine on '{owner.Name}': it is not active and enabled");
        int i = free.Count > 0 ? free.Pop() : NewSlot();
        ref var s = ref slots[i];
        s.Owner = owner;
        s.Body = body;
        s.Alive = true;
        s.StopAsked = false;
        s.Generation++;
        Count++;
        var handle = new Routine(this, i, s.Generation);
        StepSlot(i);
        return handle;
    }

    private int NewSlot()
    {
        if (highWater == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return highWater++;
    }

    internal bool IsRunning(Routine r) =>
        r.Slot >= 0 && r.Slot < highWater && slots[r.Slot].Generation == r.Generation && slots[r.Slot].Alive && !slots[r.Slot].StopAsked;

    internal void Stop(Routine r)
    {
        if (r.Runner != this || !IsRunning(r)) return;
        Kill(r.Slot);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < highWater; i++)
            if (slots[i].Alive && slots[i].Owner == owner) Kill(i);
    }

    private void Kill(int i)
    {
        ref var s = ref slots[i];
        if (s.Running) { s.StopAsked = true; return; } // finished after its step returns
        Release(i);
    }

    private void Release(int i)
    {
        ref var s = ref slots[i];
        var body = s.Body;
        s.Alive = false;
        s.Running = false;
        s.StopAsked = false;
        s.Body = null;
        s.Owner = null;
        s.Wait = default;
        Count--;
        free.Push(i);
        body?.Dispose();
    }

    internal void Step()
    {
        int frame = scene.Time.FrameCount;
        int n = highWater;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            if (!s.Alive || s.LastStepFrame == frame) continue;
            switch (s.Wait.Type)
            {
                case Wait.Kind.NextFrame:
                    break;
                case Wait.Kind.Seconds:
                    s.Remaining -= scene.Time.DeltaTime;
                    if (s.Remaining > TimeTolerance) continue;
                    break;
                case Wait.Kind.RealSeconds:
                    s.Remaining -= scene.Time.UnscaledDeltaTime;
                    if (s.Remaining > TimeTolerance) continue;
                    break;
                case Wait.Kind.Until:
                    if (!s.Wait.Condition!()) continue;
                    break;
                case Wait.Kind.While:
                    if (s.Wait.Condition!()) continue;
                    break;
            }
            StepSlot(i);
        }
    }

    private void StepSlot(int i)
    {
        bool more;
        slots[i].Running = true;
        slots[i].LastStepFrame = scene.Time.FrameCount;
        try
        {
            more = slots[i].Body!.MoveNext();
        }
        catch
        {
            slots[i].Running = false;
            Release(i);
            throw;
        }
        // slots may have been resized by routines started inside this step
        ref var s = ref slots[i];
        s.Running = false;
        if (!more || s.StopAsked || !s.Alive)
        {
            if (s.Alive) Release(i);
            return;
        }
        s.Wait = s.Body!.Current;
        s.Remaining = s.Wait.Seconds;
    }
}
