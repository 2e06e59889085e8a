using System;
using System.Collections.Generic;
using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Host;

/// <summary>
/// Writes down every input the game takes, as the game takes it: the pointer, keys, wheel and touches the backend
/// (or the scripted player) set for each frame, the frame's time, the screen's size, focus changes and every
/// reading of the wall clock. Equal frames in a row are one entry, so an idle frame costs nothing.
/// </summary>
public sealed class InputRecorder
{
    private readonly List<int> keys = new();
    private Scene? scene;
    private InputController.ITouchSource? touches;
    private bool? pendingFocus;
    private long frame;

    /// <summary>What is recorded into; its header (version, seed, saves) is the caller's to fill.</summary>
    public Replay Replay { get; }

    public InputRecorder(Replay header) => Replay = header;

    internal void Attach(Scene scene, InputController.ITouchSource? touches)
    {
        this.scene = scene;
        this.touches = touches;
    }

    /// <summary>A clock that reads <paramref name="real"/> and writes every reading down.</summary>
    internal Func<DateTime> Clock(Func<DateTime> real) => () =>
    {
        var now = real();
        Replay.ClockReads.Add(new Replay.ClockRead(frame, now.ToUniversalTime()));
        return now;
    };

    /// <summary>The window's focus changed before the coming frame.</summary>
    internal void Focus(bool hasFocus) => pendingFocus = hasFocus;

    /// <summary>This frame's input, just before the frame runs.</summary>
    internal void Capture(float unscaledDelta)
    {
        var input = scene!.Input;
        frame++;
        var e = new Replay.Entry
        {
            Repeat = 1,
            Delta = unscaledDelta,
            ScreenWidth = scene.Screen.Width,
            ScreenHeight = scene.Screen.Height,
            Pointer = input.RawPointerPosition,
            Down = input.RawPointerDown,
            Wheel = input.RawWheel,
            Focus = pendingFocus,
        };
        pendingFocus = null;
        keys.Clear();
        input.CopyRawKeys(keys);
        var entries = Replay.Entries;
        int last = entries.Count - 1;
        // a held key repeats the last entry's array instead of a new one
        if (keys.Count > 0)
            e.Keys = last >= 0 && entries[last].Keys is { } prev && prev.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys))
                ? prev : keys.ToArray();
        if (touches is { TouchCount: > 0 } source)
        {
            e.Touches = new InputController.Touch[source.TouchCount];
            for (int i = 0; i < e.Touches.Length; i++) e.Touches[i] = source.GetTouch(i);
        }
        if (last >= 0 && entries[last].SameInput(e) && entries[last].Repeat < int.MaxValue)
        {
            var run = entries[last];
            run.Repeat++;
            entries[last] = run;
        }
        else entries.Add(e);
    }

    /// <summary>After the frame: every second, the state's quick hash.</summary>
    internal void AfterFrame(GameHost game)
    {
        if (frame % Replay.CheckpointEvery == 0) Replay.Checkpoints.Add(new Replay.Checkpoint(frame, StateHash.Hex(StateHash.Quick(game))));
    }

    /// <summary>Once the game has shut down: the final state's hash and its parts.</summary>
    public void Finish(GameHost game)
    {
        var parts = StateHash.Parts(game);
        Replay.FinalParts.Clear();
        Replay.FinalParts.AddRange(parts);
        Replay.FinalHash = StateHash.Combine(parts);
    }
}
