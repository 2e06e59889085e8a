using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Tessarine.Input;

namespace Tessarine.Host;

/// <summary>
/// Plays a recorded run's inputs back into the game where the backend's would go, frame by frame: the pointer,
/// keys, wheel, touches, the frame's time, the screen's size, focus changes and the wall clock's readings. It
/// compares the state's hash every second with the recording's, so a replay that ends elsewhere says from when.
/// </summary>
public sealed class InputReplayer : InputController.ITouchSource
{
    private readonly Replay replay;
    private int entry;
    private int played;
    private long frame;
    private int[]? heldKeys;
    private InputController.Touch[]? touches;
    private int clockRead;
    private int checkpoint;
    private long lastAgreed;
    private long firstDiffering = -1;
    private bool clockRanOut;

    public InputReplayer(Replay replay) => this.replay = replay;

    public Replay Replay => replay;

    /// <summary>Frames played so far.</summary>
    public long Frame => frame;

    public bool Done => entry >= replay.Entries.Count;

    /// <summary>The recorded time of the coming frame.</summary>
    public float NextDelta => Done ? Replay.DefaultDelta : replay.Entries[entry].Delta;

    public int TouchCount => touches?.Length ?? 0;

    public InputController.Touch GetTouch(int index) => touches![index];

    /// <summary>The wall clock as the recorded run read it, reading by reading.</summary>
    internal DateTime ReadClock()
    {
        var reads = replay.ClockReads;
        if (clockRead < reads.Count) return reads[clockRead++].Utc;
        // the game reads the clock more often than it did: it has gone another way, which the hashes will show
        clockRanOut = true;
        return reads.Count > 0 ? reads[^1].Utc : DateTime.UnixEpoch;
    }

    /// <summary>The coming frame's input, set where the backend would set it.</summary>
    internal void Apply(GameHost game)
    {
        if (Done) return;
        var e = replay.Entries[entry];
        if (played == 0 && e.Focus is bool focus) game.SetFocus(focus);
        var scene = game.Scene;
        scene.Screen.Width = e.ScreenWidth;
        scene.Screen.Height = e.ScreenHeight;
        var input = scene.Input;
        input.SetPointer(e.Pointer, e.Down);
        if (e.Wheel != 0f) input.AddWheel(e.Wheel);
        if (!ReferenceEquals(heldKeys, e.Keys))
        {
            if (heldKeys != null)
                foreach (var k in heldKeys)
                    if (e.Keys == null || Array.IndexOf(e.Keys, k) < 0) input.SetKey(k, false);
            if (e.Keys != null)
                foreach (var k in e.Keys) input.SetKey(k, true);
            heldKeys = e.Keys;
        }
        touches = e.Touches;
        frame++;
        if (++played >= e.Repeat)
        {
            entry++;
            played = 0;
        }
    }

    /// <summary>After the frame: checks the state against the recording's at its checkpoints.</summary>
    internal void AfterFrame(GameHost game)
    {
        var checks = replay.Checkpoints;
        if (checkpoint >= checks.Count || checks[checkpoint].Frame != frame) return;
        bool same = checks[checkpoint].Hash == StateHash.Hex(StateHash.Quick(game));
        checkpoint++;
        if (firstDiffering >= 0) return;
        if (same) lastAgreed = frame;
        else firstDiffering = frame;
    }

    /// <summary>What a replay found, once the game has shut down.</summary>
    public sealed record Result(string Hash, long Frames, long RecordedFrames, string? RecordedHash, IReadOnlyList<string> Notes)
    {
        /// <summary>Whether it played every frame and ended where the recording did; null when the recording has no hash to compare.</summary>
        public bool? Matches => RecordedHash == null || Frames != RecordedFrames ? null : Hash == RecordedHash;
    }

    public Result Finish(GameHost game)
    {
        var parts = StateHash.Parts(game);
        var hash = StateHash.Combine(parts);
        var notes = new List<string>();
        long recorded = replay.FrameCount;
        if (frame < recorded)
            notes.Add(string.Format(CultureInfo.InvariantCulture, "stopped after {0} of the recording's {1} frames; its hash is of frame {1}", frame, recorded));
        else if (replay.FinalHash != null && hash != replay.FinalHash)
        {
            notes.Add(firstDiffering >= 0
                ? string.Format(CultureInfo.InvariantCulture, "the state first differs between frames {0} and {1} (checkpoints every {2} frames)", lastAgreed, firstDiffering, Replay.CheckpointEvery)
                : "the state agreed at every checkpoint and differs only at the end (after the last checkpoint, or in the save)");
            var recordedParts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in replay.FinalParts) recordedParts[p.Name] = p.Hash;
            var differing = new StringBuilder();
            int shown = 0, count = 0;
            foreach (var p in parts)
            {
                bool was = recordedParts.Remove(p.Name, out var h);
                if (was && h == p.Hash) continue;
                count++;
                if (shown++ < 12) differing.Append(differing.Length == 0 ? "" : ", ").Append(p.Name).Append(was ? "" : " (new)");
            }
            foreach (var name in recordedParts.Keys)
            {
                count++;
                if (shown++ < 12) differing.Append(differing.Length == 0 ? "" : ", ").Append(name).Append(" (gone)");
            }
            if (count > 12) differing.Append(CultureInfo.InvariantCulture, $" and {count - 12} more");
            if (count > 0) notes.Add("differing: " + differing);
        }
        if (clockRanOut) notes.Add("the game read the wall clock more often than the recorded run did");
        return new Result(hash, frame, recorded, replay.FinalHash, notes);
    }
}
