/*
 * Checks the contract of AssetLoader: requests made by key complete through a callback in a later
 * frame, in order, and the loader counts how often an asset is held. Assets come from registered
 * builders, which the loader runs itself, or from templates that exist already. Each test
 * registers its keys, makes requests, steps the world to let them complete, and then looks at the
 * callbacks' results and at IsValid.
 */
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Tests.Platform;

public class AssetLoaderTests
{
    /// <summary>
    /// Runs a given action once, during the frame's updates, so that a test can make requests from
    /// inside a frame.
    /// </summary>
    private sealed class OnUpdate : Behaviour
    {
        public Action? action;

        protected override void Update()
        {
            // The field is cleared before the call, so the action runs once even if it throws, and
            // it may set a new action for the next frame.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    private static AssetLoader Loader(TestWorld w) => w.Scene.CreateObject("AssetLoader").AddComponent<AssetLoader>();

    /// <summary>
    /// Makes a template with one child, which lets a test see that an instance was cloned with its
    /// children.
    /// </summary>
    private static GameObject Park(Scene scene, string name)
    {
        var t = scene.CreateTemplate(name);
        scene.CreateObject("Pool", t.Transform);
        return t;
    }

    [Fact]
    public void Requests_complete_in_a_later_frame_in_request_order()
    {
        using var w = new TestWorld();
        // updates before the loader in every frame, so its request is made before the loader's pass
        var early = w.Scene.CreateObject("Early").AddComponent<OnUpdate>();
        var loader = Loader(w);
        loader.Register("a", s => Park(s, "a"));
        loader.Register("b", s => Park(s, "b"));
        var log = new List<string>();
        w.Step();

        // The action runs in frame 2, ahead of the loader's own pass in that frame. Both requests
        // must wait all the same and complete in frame 3; the one made inside a callback in frame
        // 3 completes in frame 4.
        early.action = () =>
        {
            loader.LoadAsync(new AssetReference("a"), go => log.Add($"load {go?.Name} @{w.Scene.Time.FrameCount}"));
            loader.InstantiateAsync(new AssetReference("b"), null, go =>
            {
                log.Add($"make {go?.Name} @{w.Scene.Time.FrameCount}");
                loader.LoadAsync(new AssetReference("a"), g => log.Add($"again {g?.Name} @{w.Scene.Time.FrameCount}"));
            });
        };
        w.Step();
        Assert.Empty(log);
        Assert.Equal(2, loader.PendingCount);

        w.Step(2);
        Assert.Equal(new[] { "load a @3", "make b @3", "again a @4" }, log);
        Assert.Equal(0, loader.PendingCount);
    }

    [Fact]
    public void A_built_asset_is_made_once_while_loaded_and_destroyed_at_its_last_release()
    {
        using var w = new TestWorld();
        var loader = Loader(w);
        int builds = 0;
        loader.Register("park", s => { builds++; return Park(s, "park"); });
        var reference = new AssetReference("park");
        GameObject? asset = null, instance = null;
        // Two requests for one key share a single build, but each holds the asset. That is why two
        // releases are needed below before it is destroyed.
        loader.LoadAsync(reference, go => asset = go);
        loader.InstantiateAsync(reference, null, go => instance = go);
        w.Step();

        Assert.Equal(1, builds);
        Assert.NotNull(asset);
        // The asset itself stays under the scene's templates, while the instance is an active
        // clone at the root of the scene.
        Assert.True(asset!.Transform.IsChildOf(w.Scene.Templates.Transform));
        Assert.NotSame(asset, instance);
        Assert.True(instance!.ActiveInHierarchy);
        Assert.Null(instance.Transform.Parent);
        Assert.NotNull(instance.Transform.Children.SingleOrDefault(c => c.GameObject.Name == "Pool"));

        loader.Release(reference);
        Assert.True(loader.IsValid(reference));
        loader.Release(reference);
        Assert.False(loader.IsValid(reference));
        Assert.True(asset.IsDestroyed);
        Assert.False(instance.IsDestroyed); // clones do not depend on their asset
        loader.Release(reference); // one too many does nothing

        loader.LoadAsync(reference, _ => { });
        // The last release discarded the built asset, so a new request runs the builder a second
        // time.
        w.Step();
        Assert.Equal(2, builds);
        Assert.True(loader.IsValid(reference));
    }

    [Fact]
    public void A_registered_template_survives_its_release_and_instances_go_under_the_given_parent()
    {
        using var w = new TestWorld();
        var loader = Loader(w);
        var template = Park(w.Scene, "ready");
        loader.Register("ready", template);
        var parent = w.Scene.CreateObject("Parks").Transform;
        var gone = w.Scene.CreateObject("Gone").Transform;
        GameObject? placed = null;
        // Starts with an object instead of null, so that the null found later proves the callback
        // was called with it.
        GameObject? orphan = w.Scene.CreateObject("sentinel");
        loader.InstantiateAsync(new AssetReference("ready"), parent, go => placed = go);
        loader.InstantiateAsync(new AssetReference("ready"), gone, go => orphan = go);
        // The parent goes away between the request and its completion. That request must end with
        // null and not leave an instance at the root.
        w.Scene.Destroy(gone.GameObject);
        w.Step();

        Assert.Same(parent, placed!.Transform.Parent);
        Assert.Null(orphan);
        // One release is enough although two requests were made, so the one that ended with null
        // kept no hold on the asset.
        loader.Release(new AssetReference("ready"));
        Assert.False(loader.IsValid(new AssetReference("ready")));
        // The template was supplied ready-made and not built by the loader, so it outlives its
        // last release.
        Assert.False(template.IsDestroyed);
    }

    /// <summary>
    /// The cases are an unregistered key, an empty one, no reference at all, a builder that throws,
    /// one that returns null, and one that makes an ordinary scene object instead of a template.
    /// </summary>
    [Theory]
    [InlineData("missing", "'missing'")]
    [InlineData("", "''")]
    [InlineData(null, "''")]
    [InlineData("throws", "InvalidOperationException: no water")]
    [InlineData("nothing", "made nothing")]
    [InlineData("live", "outside the templates")]
    public void A_failed_load_completes_with_null_a_frame_later_and_says_why(string? key, string reason)
    {
        using var w = new TestWorld();
        var loader = Loader(w);
        loader.Register("throws", _ => throw new InvalidOperationException("no water"));
        loader.Register("nothing", _ => null!);
        loader.Register("live", s => s.CreateObject("Live Park"));
        int roots = w.Scene.Roots.Count;
        bool completed = false;
        // Any non-null object will do here; it shows that the callback really passed null.
        GameObject? result = w.Scene.Templates;
        var reference = key == null ? null : new AssetReference(key);

        loader.InstantiateAsync(reference, null, go => { completed = true; result = go; });
        Assert.False(completed);
        w.Step();

        Assert.True(completed);
        Assert.Null(result);
        Assert.False(loader.IsValid(reference));
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason));
        // The "live" builder leaves an object at the root of the scene, which the loader has to
        // destroy when it rejects it. Destroyed objects may still be listed, so they are left out
        // of the count.
        Assert.Equal(roots, w.Scene.Roots.Count(r => !r.IsDestroyed));
    }
}
