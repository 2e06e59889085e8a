using System;
using System.Collections.Generic;

namespace Tessarine.Engine;

public sealed partial class Scene
{
    // every event and subscription set that holds a handler of one of this scene's components, so that a check
    // can find the ones left behind when the component is gone; a list leaves once it holds none of them
    private readonly HashSet<IListenerList> listenedTo = new(ReferenceEqualityComparer.Instance);

    internal static void NoteListener(Delegate handler, IListenerList list)
    {
        if (handler.Target is Component { Scene: { } scene }) scene.listenedTo.Add(list);
    }

    // after the handler came off: the list leaves the scene's set when no other handler of that scene remains
    internal static void ForgetListener(Delegate handler, IListenerList list)
    {
        if (handler.Target is not Component { Scene: { } scene }) return;
        for (int i = 0; i < list.Count; i++)
            if (list.ListenerAt(i).Target is Component c && c.Scene == scene) return;
        scene.listenedTo.Remove(list);
    }

    /// <summary>
    /// Adds a line to <paramref name="into"/> for every handler of a destroyed component of this scene that an
    /// event (<see cref="GameEvent"/>) or a component's <see cref="Subscriptions"/> still holds: a subscription
    /// that outlived its owner. After a teardown every component is destroyed, so nothing of the scene may remain.
    /// Handlers are known by their target; a lambda that captured a component is not seen here.
    /// </summary>
    public void FindListenersLeft(List<string> into)
    {
        foreach (var list in listenedTo)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var handler = list.ListenerAt(i);
                if (handler.Target is Component c && c.Scene == this && c.IsDestroyed)
                {
                    string on = list is Subscriptions s ? "Subscriptions on " + s.DescribeSourceAt(i) : Describe(list);
                    into.Add($"{on} → {c.GetType().Name}.{handler.Method.Name} (of '{c.Name}')");
                }
            }
        }
    }

    private static string Describe(object source)
    {
        var t = source.GetType();
        if (!t.IsGenericType) return t.Name;
        return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), a => a.Name)) + ">";
    }

    internal static string DescribeSource(object source) => source switch
    {
        EngineObject e => $"{Describe(e)} '{(e as Component)?.Name ?? (e as GameObject)?.Name}'",
        _ => Describe(source),
    };
}
