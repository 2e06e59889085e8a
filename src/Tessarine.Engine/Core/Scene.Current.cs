using System;
using System.Runtime.CompilerServices;

namespace Tessarine.Engine;

public sealed partial class Scene
{
    // One per thread, not one per async flow: a scene is only ever stepped on one thread at a time, and a
    // thread-static read is a couple of instructions where the game reads managers per visitor per frame.
    [ThreadStatic] private static Scene? current;

    /// <summary>
    /// The scene this thread last made, stepped, woke or destroyed components in (or named with
    /// <see cref="MakeCurrent"/>): where class-wide names such as a manager's <c>Instance</c> resolve.
    /// </summary>
    public static Scene? Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => current;
    }

    /// <summary>The current scene, or an error saying that this thread has none.</summary>
    public static Scene RequireCurrent() =>
        current ?? throw new InvalidOperationException("no scene is current on this thread: make or step one first, or call MakeCurrent");

    /// <summary>This scene's slots for instances, events and settings reached through class-wide names.</summary>
    public SceneServices Services { get; } = new();

    /// <summary>Makes this the <see cref="Current"/> scene of the calling thread, as a host does on a thread that did not build it.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>If this is the calling thread's <see cref="Current"/> scene, leaves the thread with none, so a
    /// scene thrown away is not kept alive by the last thread that worked in it.</summary>
    public void LeaveCurrent()
    {
        if (current == this) current = null;
    }
}
