using System;

namespace Tessarine.Engine;

/// <summary>
/// A list of handlers raised in the order they were added. Adding or removing during a raise takes effect
/// from the next raise, so every handler registered when the raise began runs once for it. Raising allocates
/// nothing, and neither do subscribing and unsubscribing outside a raise once the list has grown.
/// Components listen through their <see cref="Subscriptions"/>; a component's handler is also noted with its
/// scene, so <see cref="Scene.FindListenersLeft"/> sees one left behind.
/// </summary>
public sealed class GameEvent : IListenerList
{
    private HandlerList<Action> list;

    public int Count => list.Count;
    public void AddListener(Action handler) => list.Add(handler, this);
    /// <summary>Removes the last registration of the handler, if any.</summary>
    public void RemoveListener(Action handler) => list.Remove(handler, this);
    public void RemoveAllListeners() => list.Clear(this);
    /// <summary>The handler at <paramref name="i"/>, in raise order.</summary>
    public Delegate ListenerAt(int i) => list.At(i);

    public void Invoke()
    {
        var (items, count) = list.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i]();
        }
        finally
        {
            list.EndRaise();
        }
    }
}

/// <summary>A <see cref="GameEvent"/> carrying one argument.</summary>
public sealed class GameEvent<T> : IListenerList
{
    private HandlerList<Action<T>> list;

    public int Count => list.Count;
    public void AddListener(Action<T> handler) => list.Add(handler, this);
    public void RemoveListener(Action<T> handler) => list.Remove(handler, this);
    public void RemoveAllListeners() => list.Clear(this);
    /// <summary>The handler at <paramref name="i"/>, in raise order.</summary>
    public Delegate ListenerAt(int i) => list.At(i);

    public void Invoke(T value)
    {
        var (items, count) = list.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i](value);
        }
        finally
        {
            list.EndRaise();
        }
    }
}

// Handlers in an array that a raise reads as it was when the raise began: a change during a raise works on a
// fresh copy (the only time it allocates), any other change works in place.
internal struct HandlerList<T> where T : Delegate
{
    private T[]? items;
    private int count;
    private int raising;

    public readonly int Count => count;
    public readonly T At(int i) => (uint)i < (uint)count ? items![i] : throw new ArgumentOutOfRangeException(nameof(i));

    public (T[] Items, int Count) BeginRaise()
    {
        raising++;
        return (items ?? Array.Empty<T>(), count);
    }

    public void EndRaise() => raising--;

    public void Add(T handler, IListenerList owner)
    {
        Scene.NoteListener(handler, owner);
        if (items == null) items = new T[4];
        else if (raising > 0 || count == items.Length)
        {
            var next = new T[Math.Max(4, count == items.Length ? items.Length * 2 : items.Length)];
            Array.Copy(items, next, count);
            items = next;
        }
        items[count++] = handler;
    }

    public void Remove(T handler, IListenerList owner)
    {
        if (items == null || count == 0) return;
        int i = Array.LastIndexOf(items, handler, count - 1, count);
        if (i < 0) return;
        if (raising > 0)
        {
            var next = new T[items.Length];
            Array.Copy(items, next, count);
            items = next;
        }
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
        Scene.ForgetListener(handler, owner);
    }

    public void Clear(IListenerList owner)
    {
        var old = items;
        int n = count;
        count = 0;
        for (int i = 0; i < n; i++) Scene.ForgetListener(old![i], owner);
        if (raising > 0) items = null;
        else if (old != null) Array.Clear(old, 0, n);
    }
}

/// <summary>Something that holds handlers a check can walk: an event, or a component's subscriptions.</summary>
internal interface IListenerList
{
    int Count { get; }
    Delegate ListenerAt(int i);
}
