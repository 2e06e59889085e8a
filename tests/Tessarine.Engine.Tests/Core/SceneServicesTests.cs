/*
 * Checks that state reached through static members belongs to the scene that is current on the
 * calling thread. Manager shows the pattern: its instance, event and log look class-wide, but are
 * looked up in the current scene. Constructing a scene, waking a component in one and running its
 * frame make that scene current, so the order of these calls decides where a static read or write
 * lands.
 */
using System.Threading;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class SceneServicesTests
{
    // a manager as a game writes one: a class-wide name set in Awake and let go in OnDestroy
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Reading without a current scene gives null, whereas writing goes through RequireCurrent
        /// and throws.
        /// </summary>
        public static Manager? Instance { get => Scene.Current?.Services.Get<Manager>(); private set => Scene.RequireCurrent().Services.Set(value); }
        public static event Action? Pinged { add => pinged.Value += value; remove => pinged.Value -= value; }
        private static readonly SceneSlot<Action> pinged = new();
        public static List<string> Log => log.Value;
        private static readonly SceneLocal<List<string>> log = new();

        protected internal override void Awake() => Instance = this;
        protected internal override void Update() => pinged.Value?.Invoke();

        protected internal override void OnDestroy()
        {
            // Only the registered manager clears the entry; one that has been replaced leaves its
            // successor in place.
            if (Instance == this) Instance = null;
        }
    }

    [Fact]
    public void Each_scene_keeps_its_own_instance_even_when_components_wake_while_another_is_current()
    {
        var a = new Scene(1);
        var b = new Scene(2);
        // b is current: waking a's component puts it in a
        var inA = a.CreateObject("a").AddComponent<Manager>();
        Assert.Same(a, Scene.Current);
        var inB = b.CreateObject("b").AddComponent<Manager>();
        Assert.Same(inB, Manager.Instance);
        Assert.Same(inA, a.Services.Get<Manager>());

        // a's OnDestroy has to run with a current. Under b, Instance would be b's manager, the
        // check would fail and a would keep its entry.
        a.Destroy(inA.GameObject);
        Assert.Null(a.Services.Get<Manager>());
        Assert.Same(inB, b.Services.Get<Manager>());
        b.Frame(1f / 60f);
        Assert.Same(inB, Manager.Instance);
    }

    [Fact]
    public void A_frame_raises_the_events_of_its_own_scene_in_the_order_they_were_added()
    {
        var a = new Scene(1);
        a.CreateObject("a").AddComponent<Manager>();
        var heard = new List<string>();
        Manager.Pinged += () => heard.Add("a1");
        Manager.Pinged += () => heard.Add("a2");
        Manager.Log.Add("in a");
        var b = new Scene(2);
        // Waking this component makes b current, so the next handler is added to b's event and
        // stays silent in a's frame.
        b.CreateObject("b").AddComponent<Manager>();
        Manager.Pinged += () => heard.Add("b");

        a.Frame(1f / 60f);
        Assert.Equal(new[] { "a1", "a2" }, heard);
        // a is still current after its frame, so Log is a's list here. After b's frame the same
        // property gives b's own, empty one.
        Assert.Equal(new[] { "in a" }, Manager.Log);
        b.Frame(1f / 60f);
        Assert.Equal(new[] { "a1", "a2", "b" }, heard);
        Assert.Empty(Manager.Log);
    }

    [Fact]
    public void A_thread_with_no_scene_resolves_nothing_and_cannot_write()
    {
        var scene = new Scene(1);
        scene.CreateObject("m").AddComponent<Manager>();
        // Starts as a real manager, so the null found later must have been written by the other
        // thread.
        Manager? seen = scene.Services.Get<Manager>();
        Exception? writing = null;
        var other = new Thread(() =>
        {
            seen = Manager.Instance;
            writing = Record.Exception(() => Manager.Pinged += () => { });
        });
        other.Start();
        other.Join();

        Assert.Null(seen);
        Assert.IsType<InvalidOperationException>(writing);
        Assert.Contains("no scene is current", writing!.Message);

        // a scene thrown away lets go of this thread; another scene leaving changes nothing
        new Scene(2).LeaveCurrent();
        scene.MakeCurrent();
        // Scene 3 takes over the thread, so scene is no longer current and its LeaveCurrent must
        // not remove scene 3.
        new Scene(3).MakeCurrent();
        scene.LeaveCurrent();
        Assert.NotNull(Scene.Current);
        Scene.Current!.LeaveCurrent();
        Assert.Null(Scene.Current);
        Assert.Null(Manager.Instance);
    }
}
