using System;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Tessarine.Engine;

/// <summary>
/// A scene's own slots for what a game would otherwise keep class-wide: its managers' instances (one slot per
/// type, <see cref="Get{T}"/>) and its events and settings (one slot per <see cref="SceneSlot{T}"/> declared).
/// Every slot has a number fixed for the whole process, so a read is an array index and allocates nothing.
/// </summary>
public sealed class SceneServices
{
    private static int slotCount;
    private object?[] slots = new object?[Math.Max(16, Volatile.Read(ref slotCount))];

    // numbers are handed out once per type or declared slot, from any thread
    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    private static class TypeSlot<T>
    {
        public static readonly int Index = NewSlot();
    }

    /// <summary>The instance of <typeparamref name="T"/> registered in this scene, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Get<T>() where T : class => Read<T>(TypeSlot<T>.Index);

    /// <summary>Registers (or, with null, removes) this scene's instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class => Write(TypeSlot<T>.Index, value);

    /// <summary>Registers (or removes) this scene's instance of <typeparamref name="T"/> and, in the same moment,
    /// under the contract <typeparamref name="TContract"/> it fulfils for the layers below it.</summary>
    public void Set<T, TContract>(T? value) where T : class, TContract where TContract : class
    {
        Set(value);
        Set<TContract>(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T? Read<T>(int index) where T : class
    {
        var s = slots;
        // only ever written with a T: the checked cast would cost a type test on every read
        return (uint)index < (uint)s.Length ? Unsafe.As<T>(s[index]) : null;
    }

    internal void Write(int index, object? value)
    {
        if (index >= slots.Length)
        {
            if (value == null) return;
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }
        slots[index] = value;
    }

    /// <summary>How many slots this scene has room for (some may be empty); with <see cref="At"/>, for leak checks.</summary>
    public int Count => slots.Length;

    /// <summary>What slot <paramref name="index"/> holds in this scene: an instance, an event, a setting, or null.</summary>
    public object? At(int index) => (uint)index < (uint)slots.Length ? slots[index] : null;
}

/// <summary>
/// A slot declared once, class-wide, whose value each scene keeps for itself: <see cref="Value"/> reads and
/// writes the one of <see cref="Scene.Current"/>. Declare it <c>static readonly</c>.
/// </summary>
public sealed class SceneSlot<T> where T : class
{
    private readonly int index = SceneServices.NewSlot();

    /// <summary>The current scene's value; null with no current scene. Writing needs a current scene.</summary>
    public T? Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Scene.Current?.Services.Read<T>(index);
        set => Scene.RequireCurrent().Services.Write(index, value);
    }

    /// <summary>The value of a given scene.</summary>
    public T? In(Scene scene) => scene.Services.Read<T>(index);
}

/// <summary>
/// A slot declared once, class-wide, holding an object each scene makes for itself on first use, for an
/// event or a buffer that the game reaches through a class-wide name. Declare it <c>static readonly</c>.
/// </summary>
public sealed class SceneLocal<T> where T : class, new()
{
    private readonly int index = SceneServices.NewSlot();

    /// <summary>The current scene's object, made on the first read in that scene. Needs a current scene.</summary>
    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => In(Scene.RequireCurrent());
    }

    /// <summary>The object of a given scene, made on the first read there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T In(Scene scene) => scene.Services.Read<T>(index) ?? Make(scene);

    private T Make(Scene scene)
    {
        var made = new T();
        scene.Services.Write(index, made);
        return made;
    }
}
