using System;
using System.Collections.Generic;
using System.Numerics;

namespace Tessarine.Engine;

/// <summary>
/// The scene's tweens: creates them (pooled), advances them once per frame after routines and before
/// LateUpdate, and ends them by handle or by tag. See Tweens/README.md for the timing rules.
/// </summary>
public sealed partial class TweenEngine
{
    // Completion tolerance: float frame times summed over a second land a hair either side of the end.
    private const double Epsilon = 1e-5;

    private readonly Scene scene;
    private readonly List<TweenCore> cores = new();
    private readonly Stack<int> free = new();

    // A freed record hands its arrays back here rather than keeping them: slots are taken in whatever order
    // they come free, so with arrays kept per slot every slot would have to make its own before a busy
    // scene stopped allocating.
    private readonly Stack<Vector3[]> sparePoints = new();
    private readonly Stack<SeqEntry[]> spareEntries = new();

    // Top-level tweens in creation order. Killed ones stay (Dead) until the next step drops them, so that
    // callbacks run during the step never see the list reshuffled and no slot is reused while listed.
    private readonly List<TweenCore> active = new();

    internal TweenEngine(Scene scene) => this.scene = scene;

    /// <summary>Top-level tweens and sequences alive now (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (IsTopLevel(active[i])) n++;
            return n;
        }
    }

    /// <summary>Records in the pool, used or free; grows only when more tweens are alive at once than ever before.</summary>
    internal int PoolSize => cores.Count;

    /// <summary>Whether any top-level tween has <paramref name="tag"/> as its id or its target.</summary>
    public bool IsTweening(object tag) => tag != null && AnyTagged(tag);

    /// <summary>
    /// Ends every top-level tween whose id or target is <paramref name="tag"/>. They stop where they are and
    /// their completion callbacks do not run, unless <paramref name="complete"/> jumps them to their end first.
    /// Returns how many were ended. Tweens started by their callbacks are left alone.
    /// </summary>
    public int Kill(object tag, bool complete = false)
    {
        if (tag == null) return 0;
        // a callback run below may kill another tag: each call works on its own end of the scratch list
        int start = tagged.Count;
        CollectTagged(tag);
        int end = tagged.Count, n = 0;
        try
        {
            for (int i = start; i < end; i++)
            {
                var (c, generation) = tagged[i];
                // an earlier callback of this call may have ended or re-tagged it
                if (c.Generation != generation || !IsTopLevel(c) || !Matches(c, tag)) continue;
                n++;
                if (complete) CompleteCore(c);
                else End(c, completed: false, silent: false);
            }
        }
        finally
        {
            tagged.RemoveRange(start, tagged.Count - start);
        }
        return n;
    }

    /// <summary>Ends every top-level tween where it is, without completion callbacks.</summary>
    public void KillAll()
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
            if (IsTopLevel(active[i])) End(active[i], completed: false, silent: false);
    }

    private static bool IsTopLevel(TweenCore c) => c.State == TweenState.Alive && c.Owner == null;

    private static bool Matches(TweenCore c, object tag) =>
        (c.Id != null && c.Id.Equals(tag)) || (c.Target != null && ReferenceEquals(c.Target, tag));

    internal TweenCore? Get(int slot, int generation)
    {
        if ((uint)slot >= (uint)cores.Count) return null;
        var c = cores[slot];
        return c.Generation == generation && c.State == TweenState.Alive ? c : null;
    }

    private TweenCore Create(TweenKind kind, float duration, EngineObject? target)
    {
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else
        {
            slot = cores.Count;
            cores.Add(new TweenCore(slot));
        }
        var c = cores[slot];
        c.Reset(kind, float.IsNaN(duration) ? 0f : duration);
        c.Generation++;
        c.State = TweenState.Alive;
        c.Order = ++nextOrder;
        c.Target = target;
        if (target != null) File(byTarget, target, c, ofTarget: true);
        c.Listed = true;
        active.Add(c);
        return c;
    }

    private static Tween Handle(TweenEngine e, TweenCore c) => new(e, c.Slot, c.Generation);

    /// <summary>
    /// How many times the tweens have been advanced. A tween made since the count last changed has not moved
    /// anything yet: starting it again would make the very same tween.
    /// </summary>
    public long StepCount { get; private set; }

    /// <summary>Advances every top-level tween by this frame's time; called by the scene once per frame.</summary>
    internal void Step()
    {
        StepCount++;
        float scaled = scene.Time.DeltaTime, unscaled = scene.Time.UnscaledDeltaTime;

        // tweens created by callbacks during this pass land past `count` and start next frame
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = active[i];
            if (!IsTopLevel(c)) continue;
            if (!c.Paused) Advance(c, c.Unscaled ? unscaled : scaled);
            // a paused tween would otherwise hold its destroyed target until someone resumed it
            else if (c.Target is { IsDestroyed: true }) End(c, completed: false, silent: true);
        }

        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (IsTopLevel(c)) { active[w++] = c; continue; }
            c.Listed = false;
            if (c.State == TweenState.Dead) Free(c);
        }
        active.RemoveRange(w, active.Count - w);
    }

    private void Advance(TweenCore c, float dt)
    {
        if (c.Target is { IsDestroyed: true }) { End(c, completed: false, silent: true); return; }
        if (!c.DelayDone)
        {
            c.DelayElapsed += dt;
            if (c.DelayElapsed < c.Delay - Epsilon) return;
            dt = (float)Math.Max(0, c.DelayElapsed - c.Delay);
            c.DelayDone = true;
        }
        int gen = c.Generation;
        if (!c.Started)
        {
            Capture(c);
            c.Started = true;
        }

        bool done;
        if (c.Duration <= 0)
        {
            done = true;
            c.Position = 0;
        }
        else
        {
            c.Position += dt;
            double span = c.Span;
            done = c.Position >= span - Epsilon;
            if (done) c.Position = span;
        }

        if (!Render(c, c.Position, silent: false) || c.Generation != gen) return;
        c.OnUpdate?.Invoke();
        if (c.Generation != gen) return;
        if (done) End(c, completed: true, silent: false);
    }

    // Places a tween (or sequence) at `time` seconds into its loops. False if it ended meanwhile.
    private bool Render(TweenCore c, double time, bool silent)
    {
        Split(c, time, out long loop, out double local);
        if (c.Kind == TweenKind.Sequence) return SeqSeek(c, loop, local, silent);
        ApplyAt(c, loop, local);
        return true;
    }

    private static void Split(TweenCore c, double time, out long loop, out double local)
    {
        double d = c.Duration;
        if (d <= 0)
        {
            loop = c.Loops < 0 ? 0 : c.Loops - 1;
            local = 0;
            return;
        }
        if (c.Loops > 0 && time >= c.Span)
        {
            loop = c.Loops - 1;
            local = d;
            return;
        }
        loop = (long)Math.Floor(time / d);
        if (loop < 0) loop = 0;
        local = Math.Clamp(time - loop * d, 0, d);
    }

    internal void KillHandle(int slot, int generation, bool complete)
    {
        var c = Get(slot, generation);
        if (c == null) return;
        // a tween inside a sequence ends the same way; its entry no longer matches the generation, so the
        // sequence skips it from then on
        if (complete) CompleteCore(c);
        else End(c, completed: false, silent: false);
    }

    private void CompleteCore(TweenCore c)
    {
        if (c.Target is { IsDestroyed: true }) { End(c, completed: false, silent: true); return; }
        int gen = c.Generation;
        c.DelayDone = true;
        if (!c.Started)
        {
            Capture(c);
            c.Started = true;
        }
        double end;
        if (c.Duration <= 0) end = 0;
        else if (c.Loops > 0) end = c.Span;
        else end = (Math.Floor(c.Position / c.Duration) + 1) * c.Duration;

        if (c.Kind == TweenKind.Sequence)
        {
            // an endless sequence finishes its current loop; Split would roll over into the next one
            long loop = c.Loops > 0 ? c.Loops - 1 : c.SeqLoop;
            if (!SeqSeek(c, loop, Math.Max(c.Duration, 0), silent: false)) return;
        }
        else if (c.Loops > 0 || c.Duration <= 0) ApplyAt(c, c.Loops > 0 ? c.Loops - 1 : 0, Math.Max(c.Duration, 0));
        else ApplyAt(c, (long)Math.Floor(c.Position / c.Duration), c.Duration);
        if (c.Generation != gen) return;
        c.Position = end;
        End(c, completed: true, silent: false);
    }

    // Ends a top-level tween. Its references are dropped before any callback runs, so a callback that
    // starts a tween with the same tag or target finds this one gone.
    private void End(TweenCore c, bool completed, bool silent)
    {
        var callback = completed ? c.Callback : null;
        var onComplete = completed ? c.OnComplete : null;
        var onKill = silent ? null : c.OnKill;
        Release(c);
        callback?.Invoke();
        onComplete?.Invoke();
        onKill?.Invoke();
    }

    private void Release(TweenCore c)
    {
        c.Generation++;
        if (c.Kind == TweenKind.Sequence && c.Entries != null)
        {
            for (int i = 0; i < c.EntryCount; i++)
            {
                ref var e = ref c.Entries[i];
                if (e.Slot < 0) continue;
                var child = cores[e.Slot];
                if (child.Owner == c && child.Generation == e.Generation) Release(child);
            }
        }
        Unfile(c);
        c.ClearRefs();
        if (c.Listed) c.State = TweenState.Dead;
        else Free(c);
    }

    private void Free(TweenCore c)
    {
        if (c.Points != null) { sparePoints.Push(c.Points); c.Points = null; }
        if (c.Entries != null) { spareEntries.Push(c.Entries); c.Entries = null; }
        c.State = TweenState.Free;
        free.Push(c.Slot);
    }
}
