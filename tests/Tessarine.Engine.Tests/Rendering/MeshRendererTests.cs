/*
 * Checks when a mesh renderer works out whether a canvas stands above it in the hierarchy, which
 * it reports as OnInterface. The answer is stored, not looked up on each read: it is renewed when
 * the renderer becomes enabled, directly or through its object, and by RefreshOnInterface. Each
 * test builds a Fixture with an interface branch and a park branch and puts renderers under one or
 * the other, or moves them between the two.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Rendering;

public class MeshRendererTests
{
    // A canvas with a button and a model slot under it, and a park object beside it.
    private sealed class Fixture
    {
        public readonly Scene Scene = new(1);
        public readonly Transform Canvas, Slot, Park;

        public Fixture()
        {
            Canvas = Scene.CreateUIObject("hud").AddComponent<Canvas>().Transform;
            var button = Scene.CreateUIObject("button", Canvas).Transform;
            Slot = Scene.CreateUIObject("slot", button).Transform;
            Park = Scene.CreateObject("park").Transform;
        }

        /// <summary>
        /// The object is created under its parent before the component is added, so the renderer's
        /// first enabling already sees its final place; a null parent leaves it at the root.
        /// </summary>
        public MeshRenderer Renderer(string name, Transform? parent)
        {
            var r = Scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(Vector3.One);
            return r;
        }
    }

    [Theory]
    [InlineData("root", false)]
    [InlineData("park", false)]
    [InlineData("canvas", true)]
    [InlineData("slot", true)]
    public void Knows_whether_a_canvas_holds_it(string where, bool expected)
    {
        var f = new Fixture();
        // "root" has no arm of its own and falls through to null. The slot sits two levels below
        // the canvas, so looking at the direct parent alone would fail that case.
        var parent = where switch { "park" => f.Park, "canvas" => f.Canvas, "slot" => f.Slot, _ => null };
        Assert.Equal(expected, f.Renderer("piece", parent).OnInterface);
    }

    [Fact]
    public void A_model_instantiated_under_a_slot_is_on_the_interface_with_its_parts()
    {
        var f = new Fixture();
        var template = f.Scene.CreateTemplate("Slide");
        var body = template.AddComponent<MeshRenderer>();
        var water = f.Scene.CreateObject("water", template.Transform).AddComponent<MeshRenderer>();
        Assert.False(body.OnInterface);

        var onButton = f.Scene.Instantiate(template, f.Slot);
        var inPark = f.Scene.Instantiate(template, f.Park);

        Assert.True(onButton.GetComponent<MeshRenderer>()!.OnInterface);
        Assert.True(onButton.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.OnInterface);
        Assert.False(inPark.GetComponent<MeshRenderer>()!.OnInterface);
        Assert.False(inPark.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.OnInterface);
        Assert.False(water.OnInterface);
        // Two copies with two renderers each; the template's own pair must stay out of the list.
        Assert.Equal(4, f.Scene.MeshRenderers.Count);
    }

    [Fact]
    public void Reparenting_is_noticed_OnEnable_or_refresh()
    {
        var f = new Fixture();
        var r = f.Renderer("piece", f.Park);

        // moved while enabled: the answer is only worked out again on enable
        r.Transform.SetParent(f.Slot, keepWorld: false);
        Assert.False(r.OnInterface);
        r.Enabled = false;
        r.Enabled = true;
        Assert.True(r.OnInterface);

        // The stored answer goes stale in this direction too: it stays true under the park until
        // it is refreshed.
        r.Transform.SetParent(f.Park, keepWorld: false);
        Assert.True(r.OnInterface);
        r.RefreshOnInterface();
        Assert.False(r.OnInterface);

        // moved while its object is inactive: activation enables it again
        r.GameObject.SetActive(false);
        r.Transform.SetParent(f.Slot, keepWorld: false);
        r.GameObject.SetActive(true);
        Assert.True(r.OnInterface);

        // out from under an inactive park branch onto the button: SetParent enables it there
        var hidden = f.Scene.CreateObject("stored", f.Park);
        hidden.SetActive(false);
        // Created under an inactive parent, this renderer is not enabled yet, so the move to the
        // slot is what first makes it live and sets its answer.
        var held = f.Renderer("held", hidden.Transform);
        held.Transform.SetParent(f.Slot, keepWorld: false);
        Assert.True(held.OnInterface);
        // Counts piece and held, so neither the toggling nor the moves may list a renderer twice
        // or lose it.
        Assert.Equal(2, f.Scene.MeshRenderers.Count);
    }
}
