using System;
using System.Collections.Generic;

namespace Tessarine.Engine;

/// <summary>
/// What one component listens to on objects it does not own, so that all of it comes off in one call.
/// A subscription is known by its handler (delegates compare by target and method): binding a handler that
/// already listens elsewhere moves it, binding it again to the same source does nothing. A copied component
/// starts with an empty set (the cloner gives every copy its own), so a template's or an original's
/// subscriptions never travel with a copy. A set holding a component's handler is known to that component's
/// scene until it is empty again, so <see cref="Scene.FindListenersLeft"/> sees what was never unbound.
/// </summary>
public sealed class Subscriptions : IListenerList
{
    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    Delegate IListenerList.ListenerAt(int i) => entries[i].Handler;

    /// <summary>Adds <paramref name="handler"/> to a <see cref="GameEvent"/>.</summary>
    public void Bind(GameEvent source, Action handler)
        => Bind(source, handler, static (e, h) => e.AddListener(h), static (e, h) => e.RemoveListener(h));

    /// <summary>Adds <paramref name="handler"/> to a <see cref="GameEvent{T}"/>.</summary>
    public void Bind<T>(GameEvent<T> source, Action<T> handler)
        => Bind(source, handler, static (e, h) => e.AddListener(h), static (e, h) => e.RemoveListener(h));

    /// <summary>Adds <paramref name="handler"/> to <paramref name="source"/> with <paramref name="add"/>;
    /// <paramref name="remove"/> takes it off again on <see cref="Unbind"/> or <see cref="UnbindAll"/>.
    /// Pass static lambdas: the set keeps them, and they must not capture.</summary>
    public void Bind<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> add, Action<TSource, THandler> remove)
        where TSource : class where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(handler);
        int i = IndexOf(handler);
        if (i >= 0)
        {
            if (ReferenceEquals(entries[i].Source, source)) return;
            UnbindAt(i);
        }
        add(source, handler);
        entries.Add(new Entry(source, handler, remove, Thunk<TSource, THandler>.Remove));
        Scene.NoteListener(handler, this);
    }

    /// <summary>Binds a handler to a class-wide (static) event, for example
    /// <c>BindStatic(OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h)</c>.</summary>
    public void BindStatic<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove) where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        // a capture-free lambda is one cached instance, so the remover names the event
        int i = IndexOf(handler);
        if (i >= 0)
        {
            if (ReferenceEquals(entries[i].Source, remove)) return;
            UnbindAt(i);
        }
        add(handler);
        entries.Add(new Entry(remove, handler, remove, StaticThunk<THandler>.Remove));
        Scene.NoteListener(handler, this);
    }

    /// <summary>Whether the handler listens somewhere, or on <paramref name="source"/> when one is given.</summary>
    public bool IsBound(Delegate handler, object? source = null)
    {
        int i = IndexOf(handler);
        return i >= 0 && (source == null || ReferenceEquals(entries[i].Source, source));
    }

    /// <summary>Takes the handler off its source; nothing when it is not bound.</summary>
    public void Unbind(Delegate handler)
    {
        int i = IndexOf(handler);
        if (i >= 0) UnbindAt(i);
    }

    /// <summary>Takes off everything, newest first.</summary>
    public void UnbindAll()
    {
        for (int i = entries.Count - 1; i >= 0; i--) UnbindAt(i);
    }

    private int IndexOf(Delegate handler)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Handler.Equals(handler)) return i;
        return -1;
    }

    private void UnbindAt(int i)
    {
        var e = entries[i];
        // off the list first: a remove that raises something which binds again must not see a stale entry
        entries.RemoveAt(i);
        Scene.ForgetListener(e.Handler, this);
        e.Call(e.Remove, e.Source, e.Handler);
    }

    internal string DescribeSourceAt(int i)
    {
        var e = entries[i];
        // a class-wide binding keeps its remover as the source: name the class whose code bound it
        if (!ReferenceEquals(e.Source, e.Remove)) return Scene.DescribeSource(e.Source);
        var type = ((Delegate)e.Remove).Method.DeclaringType;
        if (type is { IsNested: true } && type.Name.StartsWith('<')) type = type.DeclaringType; // the lambdas' closure class
        return "a class-wide event bound in " + type?.Name;
    }

    private readonly record struct Entry(object Source, Delegate Handler, object Remove, Action<object, object, Delegate> Call);

    // one cached caller per pair of types, so binding allocates only the entry list's growth
    private static class Thunk<TSource, THandler> where TSource : class where THandler : Delegate
    {
        public static readonly Action<object, object, Delegate> Remove =
            static (remove, source, handler) => ((Action<TSource, THandler>)remove)((TSource)source, (THandler)handler);
    }

    private static class StaticThunk<THandler> where THandler : Delegate
    {
        public static readonly Action<object, object, Delegate> Remove =
            static (remove, _, handler) => ((Action<THandler>)remove)((THandler)handler);
    }
}
