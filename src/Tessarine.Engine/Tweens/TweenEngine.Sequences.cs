using System;

namespace Tessarine.Engine;

// Sequences: building the timeline, and walking it from where it was to where it is now, so that every
// child and callback between the two is met in time order even when a long frame crosses several.
public sealed partial class TweenEngine
{
    internal void SeqAppend(Sequence s, Tween t)
    {
        if (GetSequence(s) is not { } seq) return;
        double at = seq.Duration;
        if (Place(seq, at, t)) seq.LastPlacement = at;
    }

    internal void SeqJoin(Sequence s, Tween t)
    {
        if (GetSequence(s) is { } seq) Place(seq, seq.LastPlacement, t);
    }

    internal void SeqInsert(Sequence s, float atTime, Tween t)
    {
        if (GetSequence(s) is { } seq) Place(seq, Seconds(atTime), t);
    }

    internal void SeqAppendInterval(Sequence s, float seconds)
    {
        if (GetSequence(s) is { } seq) seq.Duration += Seconds(seconds);
    }

    internal void SeqPrependInterval(Sequence s, float seconds)
    {
        if (GetSequence(s) is not { } seq) return;
        double x = Seconds(seconds);
        for (int i = 0; i < seq.EntryCount; i++) seq.Entries![i].Start += x;
        seq.Duration += x;
        seq.LastPlacement += x;
    }

    internal void SeqInsertCallback(Sequence s, float? atTime, Action callback)
    {
        if (callback == null) throw new ArgumentNullException(nameof(callback), "a sequence callback cannot be null");
        if (GetSequence(s) is not { } seq) return;
        double at = atTime.HasValue ? Seconds(atTime.Value) : seq.Duration;
        AddEntry(seq, new SeqEntry { Slot = -1, Callback = callback, Start = at });
        seq.Duration = Math.Max(seq.Duration, at);
    }

    private TweenCore? GetSequence(Sequence s)
    {
        var c = s.Engine == this ? Get(s.Slot, s.Generation) : null;
        return c is { Kind: TweenKind.Sequence } ? c : null;
    }

    private bool Place(TweenCore seq, double at, Tween t)
    {
        var c = t.Engine == this ? Get(t.Slot, t.Generation) : null;
        if (c == null) return false;
        for (var p = seq; p != null; p = p.Owner)
            if (p == c) throw new InvalidOperationException("a sequence cannot be placed inside itself");
        if (c.Owner != null) throw new InvalidOperationException("this tween is already in a sequence; a tween can be placed in one sequence only");
        if (c.Loops < 0) throw new InvalidOperationException("an endless tween cannot be placed in a sequence: the sequence would never reach its end");

        // the child's own delay becomes a gap before it on the timeline
        double start = at + c.Delay;
        double span = c.Span;
        c.Owner = seq;
        c.DelayDone = true;
        c.Started = false;
        c.Paused = false;
        c.Position = 0;
        AddEntry(seq, new SeqEntry { Slot = c.Slot, Generation = c.Generation, Start = start, Span = span, Nested = c.Kind == TweenKind.Sequence });
        seq.Duration = Math.Max(seq.Duration, start + span);
        return true;
    }

    // Keeps entries ordered by start; equal starts stay in the order they were added, so a later Join wins.
    private void AddEntry(TweenCore seq, SeqEntry entry)
    {
        if (seq.Entries == null) seq.Entries = spareEntries.Count > 0 ? spareEntries.Pop() : new SeqEntry[8];
        else if (seq.EntryCount == seq.Entries.Length) Array.Resize(ref seq.Entries, seq.EntryCount * 2);
        int i = seq.EntryCount;
        while (i > 0 && seq.Entries[i - 1].Start > entry.Start)
        {
            seq.Entries[i] = seq.Entries[i - 1];
            i--;
        }
        seq.Entries[i] = entry;
        seq.EntryCount++;
    }

    // Moves a sequence to `local` seconds into loop `loop`. `silent` applies values without callbacks.
    // False when the sequence ended meanwhile (one of its callbacks killed it).
    private bool SeqSeek(TweenCore s, long loop, double local, bool silent)
    {
        int gen = s.Generation;
        double d = s.Duration;
        if (d <= 0)
        {
            if (s.SeqRendered) return true;
            s.SeqRendered = true;
            return MoveTimeline(s, 0, 0, gen, silent);
        }
        while (s.SeqLoop < loop)
        {
            if (!RenderLoop(s, s.SeqLoop, s.SeqLocal, d, gen, silent)) return false;
            s.SeqLoop++;
            s.SeqLocal = 0;
            BeginLoop(s);
        }
        while (s.SeqLoop > loop)
        {
            // only a yoyo parent plays a nested sequence backwards across its loops
            if (!RenderLoop(s, s.SeqLoop, s.SeqLocal, 0, gen, silent)) return false;
            s.SeqLoop--;
            s.SeqLocal = d;
            if (s.LoopType != LoopType.Yoyo && !RenderLoop(s, s.SeqLoop, 0, d, gen, silent: true)) return false;
        }
        if (!RenderLoop(s, s.SeqLoop, s.SeqLocal, local, gen, silent)) return false;
        s.SeqLocal = local;
        return true;
    }

    private bool RenderLoop(TweenCore s, long loop, double from, double to, int gen, bool silent) =>
        MoveTimeline(s, TimelineAt(s, loop, from), TimelineAt(s, loop, to), gen, silent);

    private static double TimelineAt(TweenCore s, long loop, double local)
    {
        double d = s.Duration;
        bool reversed = s.LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (s.Ease == Ease.Linear && s.Curve == null) return reversed ? d - local : local;
        float frac = (float)Math.Clamp(local / d, 0, 1);
        if (reversed) frac = 1f - frac;
        float e = s.Curve != null ? s.Curve(frac) : Easing.Evaluate(s.Ease, frac);
        return d * e;
    }

    private void BeginLoop(TweenCore s)
    {
        bool reversed = s.LoopType == LoopType.Yoyo && (s.SeqLoop & 1) == 1;
        if (s.LoopType != LoopType.Yoyo) Rewind(s);
        double turn = reversed ? s.Duration : 0;
        for (int i = 0; i < s.EntryCount; i++)
        {
            ref var e = ref s.Entries![i];
            // a yoyo just turned round on these callbacks: they ran a moment ago
            e.Fired = s.LoopType == LoopType.Yoyo && e.Slot < 0 && e.Start == turn;
        }
    }

    // Puts every child the timeline has reached back on its captured start, latest first,
    // so that where several children drive one value the earliest one's start wins.
    private void Rewind(TweenCore s)
    {
        for (int i = s.EntryCount - 1; i >= 0; i--)
        {
            ref var e = ref s.Entries![i];
            if (!e.Touched) continue;
            e.Touched = false;
            e.Fired = false;
            if (e.Slot < 0) continue;
            var child = cores[e.Slot];
            if (child.Generation != e.Generation) continue;
            child.Position = 0;
            if (child.Kind == TweenKind.Sequence)
            {
                Rewind(child);
                child.SeqLoop = 0;
                child.SeqLocal = 0;
                child.SeqRendered = false;
                for (int k = 0; k < child.EntryCount; k++) child.Entries![k].Fired = false;
            }
            else ApplyAt(child, 0, 0);
        }
    }

    // Moves the timeline from a to b in sweeps that stop at every start, end and callback time between
    // them, so a long frame still meets events in time order (a callback at 0.8 before a child ending at 1.0).
    private bool MoveTimeline(TweenCore s, double a, double b, int gen, bool silent)
    {
        bool forward = b >= a;
        double cur = a;
        while (true)
        {
            double next = NextBoundary(s, cur, b, forward);
            if (forward)
            {
                for (int i = 0; i < s.EntryCount; i++)
                    if (!TouchEntry(s, i, next, true, gen, silent)) return false;
            }
            else
            {
                for (int i = s.EntryCount - 1; i >= 0; i--)
                    if (!TouchEntry(s, i, next, false, gen, silent)) return false;
            }
            if (next == b) return true;
            cur = next;
        }
    }

    // The event time of s's timeline nearest to `cur` in the direction of travel, or `b` when none lies between.
    // Nested sequences count too, or two overlapping ones would run their events one after the other.
    private double NextBoundary(TweenCore s, double cur, double b, bool forward)
    {
        double next = b;
        for (int i = 0; i < s.EntryCount; i++)
        {
            ref var e = ref s.Entries![i];
            next = Closer(e.Start, cur, next, forward);
            if (e.Slot < 0) continue;
            next = Closer(e.Start + e.Span, cur, next, forward);
            if (!e.Nested) continue;
            var child = cores[e.Slot];
            if (child.Generation == e.Generation) next = NestedBoundary(child, e.Start, e.Span, cur, next, forward);
        }
        return next;
    }

    private double NestedBoundary(TweenCore child, double start, double span, double cur, double next, bool forward)
    {
        double d = child.Duration;
        // an eased nested timeline maps its events through the curve: those keep the parent's boundaries only
        if (d <= 0 || child.Ease != Ease.Linear || child.Curve != null) return next;
        long loop = (long)Math.Floor(Math.Clamp(cur - start, 0, span) / d);
        if (child.Loops > 0) loop = Math.Min(loop, child.Loops - 1);
        // the nearest event lies in the loop `cur` is in or in the next one along
        for (int k = 0; k < 2; k++)
        {
            long l = forward ? loop + k : loop - k;
            if (l < 0 || (child.Loops > 0 && l >= child.Loops)) break;
            double origin = start + l * d;
            bool reversed = child.LoopType == LoopType.Yoyo && (l & 1) == 1;
            double innerCur = reversed ? origin + d - cur : cur - origin;
            double innerNext = reversed ? origin + d - next : next - origin;
            double found = NextBoundary(child, innerCur, innerNext, forward != reversed);
            next = Closer(reversed ? origin + d - found : origin + found, cur, next, forward);
        }
        return next;
    }

    private static double Closer(double t, double cur, double next, bool forward) =>
        forward ? (t > cur && t < next ? t : next) : (t < cur && t > next ? t : next);

    private bool TouchEntry(TweenCore s, int i, double b, bool forward, int gen, bool silent)
    {
        ref var e = ref s.Entries![i];
        if (e.Slot < 0)
        {
            if (silent || e.Fired || (forward ? e.Start > b : e.Start < b)) return true;
            e.Fired = true;
            e.Touched = true;
            e.Callback?.Invoke();
            return s.Generation == gen;
        }

        // a child not reached yet, or already where the timeline puts it, is left alone without loading it:
        // most frames of a pop-up's life pass over children that wait or are done
        double local = Math.Clamp(b - e.Start, 0, e.Span);
        if (forward)
        {
            if (b < e.Start || (e.Touched && local == e.Local)) return true;
        }
        else if (!e.Touched || local == e.Local) return true;
        var child = cores[e.Slot];
        if (child.Generation != e.Generation) return true;

        if (child.Target is { IsDestroyed: true })
        {
            Release(child);
            return true;
        }
        if (!child.Started)
        {
            Capture(child);
            child.Started = true;
        }
        bool completes = forward && local >= e.Span && !e.Fired;
        e.Touched = true;
        e.Local = local;
        if (completes) e.Fired = true;

        // `e` must not be used past this point: callbacks may grow the entry array
        int childGen = child.Generation;
        child.Position = local;
        Split(child, local, out long loop, out double at);
        if (child.Kind == TweenKind.Sequence)
        {
            SeqSeek(child, loop, at, silent);
            if (s.Generation != gen) return false;
        }
        else ApplyAt(child, loop, at);

        if (silent || child.Generation != childGen) return true;
        child.OnUpdate?.Invoke();
        if (s.Generation != gen) return false;
        if (completes && child.Generation == childGen)
        {
            child.Callback?.Invoke();
            if (s.Generation != gen) return false;
            if (child.Generation == childGen) child.OnComplete?.Invoke();
        }
        return s.Generation == gen;
    }
}
