using System;

namespace Tessarine.Util;

/// <summary>
/// A list of handlers raised in the order they were added. Adding or removing during a raise takes effect
/// from the next raise, so every handler registered when the raise began runs once for it. Raising allocates nothing.
/// </summary>
public sealed class GameEvent
{
    private Action[] handlers = Array.Empty<Action>();

    public int Count => handlers.Length;
    public void AddListener(Action handler) => handlers = HandlerArray.With(handlers, handler);
    /// <summary>Removes the last registration of the handler, if any.</summary>
    public void RemoveListener(Action handler) => handlers = HandlerArray.Without(handlers, handler);
    public void RemoveAllListeners() => handlers = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = handlers;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>A <see cref="GameEvent"/> carrying one argument.</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] handlers = Array.Empty<Action<T>>();

    public int Count => handlers.Length;
    public void AddListener(Action<T> handler) => handlers = HandlerArray.With(handlers, handler);
    public void RemoveListener(Action<T> handler) => handlers = HandlerArray.Without(handlers, handler);
    public void RemoveAllListeners() => handlers = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = handlers;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}

// Copy-on-write arrays: a raise iterates the array it started with, untouched by changes during the raise.
internal static class HandlerArray
{
    public static T[] With<T>(T[] a, T item)
    {
        var next = new T[a.Length + 1];
        a.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    public static T[] Without<T>(T[] a, T item) where T : class
    {
        int i = Array.LastIndexOf(a, item);
        if (i < 0) return a;
        var next = new T[a.Length - 1];
        Array.Copy(a, 0, next, 0, i);
        Array.Copy(a, i + 1, next, i, a.Length - i - 1);
        return next;
    }
}
