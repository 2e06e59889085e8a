/*
 * Checks Subscriptions, which ties a handler to an event source and remembers how to take it off
 * again. Announcer offers an instance event and a static one and counts their listeners, so the
 * tests can see the event itself and not just the bookkeeping. Listener binds in OnEnable and
 * unbinds in OnDisable, which carries the same rules through enabling, copying and destroying a
 * component.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

internal sealed class Announcer
{
    /// <summary>
    /// Static events outlive a test, so a handler left here would stay for the rest of the process;
    /// the test below ends with none.
    /// </summary>
    public static event Action? Everywhere;
    public event Action? Rang;

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0.
    /// </summary>
    public int Listeners => Rang?.GetInvocationList().Length ?? 0;
    public void Ring() => Rang?.Invoke();
    public static void RingEverywhere() => Everywhere?.Invoke();
    public static int EverywhereListeners => Everywhere?.GetInvocationList().Length ?? 0;
}

internal sealed class Listener : Behaviour
{
    public Subscriptions Subs = new();
    public Announcer? Source;
    public int Heard;

    public void Hear() => Heard++;

    protected internal override void OnEnable()
    {
        // Source and handler are passed in as arguments, so the static lambdas capture nothing.
        // Delegates made from Hear on the same object compare equal, so removal works with them.
        if (Source != null) Subs.Bind(Source, (Action)Hear, static (a, h) => a.Rang += h, static (a, h) => a.Rang -= h);
    }

    protected internal override void OnDisable() => Subs.UnbindAll();
}

public class SubscriptionsTests
{
    private static void BindTo(Subscriptions subs, Announcer a, Action h)
        => subs.Bind(a, h, static (a, h) => a.Rang += h, static (a, h) => a.Rang -= h);

    [Fact]
    public void A_handler_listens_to_one_source_at_a_time_and_comes_off_with_everything()
    {
        var subs = new Subscriptions();
        var first = new Announcer();
        var second = new Announcer();
        int heard = 0;
        Action h = () => heard++;

        BindTo(subs, first, h);
        BindTo(subs, first, h); // twice on the same source is one subscription
        Assert.Equal(1, first.Listeners);

        BindTo(subs, second, h); // a new source (the Gold of a new scene) moves it
        Assert.Equal(0, first.Listeners);
        Assert.Equal(1, second.Listeners);
        Assert.True(subs.IsBound(h, second));
        Assert.False(subs.IsBound(h, first));

        subs.BindStatic(h, static x => Announcer.Everywhere += x, static x => Announcer.Everywhere -= x);
        subs.BindStatic(h, static x => Announcer.Everywhere += x, static x => Announcer.Everywhere -= x);
        // the same handler on the static event is a second binding of the handler: it moved off `second`
        Assert.Equal(0, second.Listeners);
        Assert.Equal(1, Announcer.EverywhereListeners);
        Announcer.RingEverywhere();
        Assert.Equal(1, heard);

        Action other = () => heard += 10;
        BindTo(subs, second, other);
        // h sits on the static event and other on second, which makes two. Unbind(h) must then
        // leave other alone.
        Assert.Equal(2, subs.Count);
        subs.Unbind(h);
        Assert.Equal(0, Announcer.EverywhereListeners);
        subs.UnbindAll();
        Assert.Equal(0, second.Listeners);
        Assert.Equal(0, subs.Count);
        subs.UnbindAll(); // nothing left: nothing happens
    }

    [Fact]
    public void A_copy_of_a_listening_component_starts_with_its_own_empty_set()
    {
        var scene = new Scene(1);
        var announcer = new Announcer();
        var go = scene.CreateObject("listener");
        var original = go.AddComponent<Listener>();
        original.Source = announcer;
        original.Enabled = false;
        // AddComponent ran OnEnable while Source was still null, so nothing was bound. Switching
        // off and on runs it again with the source set.
        original.Enabled = true;
        Assert.Equal(1, announcer.Listeners);

        // The copy has Source from the start, so its OnEnable binds during Instantiate and the
        // listener count rises to 2 without a toggle.
        var copy = scene.Instantiate(go).GetComponent<Listener>()!;
        Assert.NotSame(original.Subs, copy.Subs);
        Assert.Equal(2, announcer.Listeners);
        announcer.Ring();
        Assert.Equal((1, 1), (original.Heard, copy.Heard));

        // the copy taking its own off leaves the original listening
        scene.Destroy(copy.GameObject);
        // Destroying the copy disables it, and its OnDisable empties only its own set.
        Assert.Equal(1, announcer.Listeners);
        announcer.Ring();
        Assert.Equal((2, 1), (original.Heard, copy.Heard));
    }
}
