/*
 * Connects GameEvent to Subscriptions: each overload passes the event, the handler and a pair of
 * static lambdas that add and remove it, so the lambdas capture nothing.
 */
using System;
using Tessarine.Engine;

namespace Tessarine.Util;

/// <summary><see cref="Subscriptions"/> for the game's own events.</summary>
public static class EventBindings
{
    public static void Bind(this Subscriptions subs, GameEvent e, Action handler)
        => subs.Bind(e, handler, static (e, h) => e.AddListener(h), static (e, h) => e.RemoveListener(h));

    public static void Bind<T>(this Subscriptions subs, GameEvent<T> e, Action<T> handler)
        => subs.Bind(e, handler, static (e, h) => e.AddListener(h), static (e, h) => e.RemoveListener(h));
}
