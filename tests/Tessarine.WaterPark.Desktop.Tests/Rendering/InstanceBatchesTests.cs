using Tessarine.Desktop.Rendering;
using Material = Tessarine.Engine.Material;

namespace Tessarine.Desktop.Tests.Rendering;

public class InstanceBatchesTests
{
    private static readonly MeshCache.Entry Body = new(), Head = new();
    /// <summary>
    /// Shared by the whole class, so that repeated AddCrowd calls present the same meshes and
    /// materials and must land in the same batches frame after frame.
    /// </summary>
    private static readonly Material Suit = new("Suit"), Limbs = new("Limbs");

    /// <summary>
    /// The x translation doubles as a label: each draw in AddCrowd has its own x, so a packed
    /// matrix shows which draw it came from.
    /// </summary>
    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    // a crowd's frame as the renderer collects it: parts of several figures interleaved
    private static void AddCrowd(InstanceBatches batches)
    {
        batches.Add(Body, Suit, true, false, At(1));
        batches.Add(Head, Suit, true, false, At(2));
        batches.Add(Body, Suit, true, false, At(3));
        batches.Add(Body, Limbs, true, false, At(4));
        // This draw and the next differ from the first only in one flag each, so they prove that
        // the shadow flag and the mirroring flag separate batches on their own.
        batches.Add(Body, Suit, false, false, At(5));
        batches.Add(Body, Suit, true, true, At(6));
        batches.Add(Head, Suit, true, false, At(7));
    }

    [Fact]
    public void Draws_sharing_mesh_material_shadows_and_handedness_go_together_and_pack_in_order()
    {
        var batches = new InstanceBatches();
        batches.Clear();
        AddCrowd(batches);

        // first-touch order; every difference in mesh, material, shadow flag or mirroring is its own batch
        Assert.Equal(5, batches.Count);
        var expected = new (MeshCache.Entry Mesh, Material Material, bool Receive, bool Mirrored, float[] Xs)[]
        {
            (Body, Suit, true, false, new[] { 1f, 3f }),
            (Head, Suit, true, false, new[] { 2f, 7f }),
            (Body, Limbs, true, false, new[] { 4f }),
            (Body, Suit, false, false, new[] { 5f }),
            (Body, Suit, true, true, new[] { 6f }),
        };

        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 5f, -10f), Vector3.Zero, Vector3.UnitY);
        var proj = SceneRenderer.Perspective(50f, 0.5625f, 0.3f, 100f);
        var packed = new Matrix4x4[2];
        int end = batches.Pack(ref packed, 3, view, proj, withModel: true);
        Assert.Equal(3 + 2 * 7, end);
        int at = 3;
        for (int i = 0; i < expected.Length; i++)
        {
            var b = batches[i];
            var e = expected[i];
            Assert.Equal((e.Mesh, e.Material, e.Receive, e.Mirrored, e.Xs.Length), (b.Mesh, b.Material!, b.ReceiveShadows, b.Mirrored, b.Count));
            Assert.Equal(at, b.Start);
            foreach (var x in e.Xs)
            {
                // each instance: its model matrix, then its model-view-projection
                Assert.Equal(At(x), packed[at]);
                var mvp = At(x) * view * proj;
                Assert.True(Near(mvp, packed[at + 1]), $"instance at x = {x} has the wrong model-view-projection");
                at += 2;
            }
        }

        // the shadow pass packs the model-view-projection alone
        Assert.Equal(7, batches.Pack(ref packed, 0, view, proj, withModel: false));
        Assert.Equal(new[] { 0, 2, 4, 5, 6 }, Enumerable.Range(0, batches.Count).Select(i => batches[i].Start).ToArray());
    }

    [Fact]
    public void A_later_frame_starts_empty_and_a_steady_crowd_allocates_nothing()
    {
        var batches = new InstanceBatches();
        var packed = new Matrix4x4[64];
        for (int frame = 0; frame < 3; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            batches.Clear();
            AddCrowd(batches);
            batches.Pack(ref packed, 0, Matrix4x4.Identity, Matrix4x4.Identity, withModel: true);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(5, batches.Count);
            Assert.Equal(7, batches.Instances);
            Assert.Equal(2, batches[0].Count);
            if (frame > 0) Assert.Equal(0, allocated);
        }

        // a frame where the figures have gone draws nothing, and a batch that returns is emptied first
        batches.Clear();
        Assert.Equal(0, batches.Count);
        batches.Add(Head, Suit, true, false, At(9));
        Assert.Equal(1, batches.Count);
        Assert.Equal(1, batches[0].Count);
    }

    // the lit pass draws small things first and the ground last; equals keep the order they came in, so
    // surfaces that meet at equal depth resolve as they do unsorted
    [Fact]
    public void Batches_sort_by_their_largest_extent_keeping_the_order_of_equals()
    {
        var ground = new MeshCache.Entry();
        var batches = new InstanceBatches();
        batches.Clear();
        batches.Add(ground, Suit, true, false, At(0), extent: 4f);
        batches.Add(Body, Suit, true, false, At(1), extent: 0.01f);
        batches.Add(Head, Suit, true, false, At(2), extent: 0.02f);
        batches.Add(Body, Limbs, true, false, At(3), extent: 0.02f);
        // a batch's extent is its largest draw's
        batches.Add(Body, Suit, true, false, At(4), extent: 0.5f);
        batches.SortByExtent();
        var order = Enumerable.Range(0, batches.Count).Select(i => (batches[i].Mesh, batches[i].Material!)).ToArray();
        Assert.Equal(new[] { (Head, Suit), (Body, Limbs), (Body, Suit), (ground, Suit) }, order);

        // a new frame starts every extent afresh
        batches.Clear();
        batches.Add(Body, Suit, true, false, At(1), extent: 0.01f);
        batches.Add(Head, Suit, true, false, At(2), extent: 0.02f);
        batches.SortByExtent();
        Assert.Same(Body, batches[0].Mesh);
    }

    /// <summary>
    /// Compares entry by entry with a tolerance that grows with the expected value: 0.0001 near
    /// zero, about 0.0101 for an entry of 100. Exact equality would fail on rounding if the
    /// products were multiplied in another order.
    /// </summary>
    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f * (1f + MathF.Abs(a[r, c]))) return false;
        return true;
    }

    // The still casters' copy is used only for batches that packed the same as last frame: a figure that moved,
    // one more or one fewer draw, or a mesh uploaded again must each make its batch a moving one.
    [Theory]
    [InlineData("same", true)]
    [InlineData("moved", false)]
    [InlineData("one more", false)]
    [InlineData("re-uploaded", false)]
    public void A_batch_is_still_only_when_it_packs_what_it_packed_last_frame(string change, bool still)
    {
        var mesh = new MeshCache.Entry { Valid = true };
        var batches = new InstanceBatches();
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 5f, -10f), Vector3.Zero, Vector3.UnitY);
        var proj = SceneRenderer.Perspective(50f, 0.5625f, 0.3f, 100f);
        var packed = new Matrix4x4[8];
        void Frame(float second, bool third)
        {
            batches.Clear();
            batches.Add(mesh, null, false, false, At(1));
            batches.Add(mesh, null, false, false, At(second));
            if (third) batches.Add(mesh, null, false, false, At(3));
            int end = batches.Pack(ref packed, 0, view, proj, withModel: false);
            batches.MarkStill(packed.AsSpan(0, end), 1);
        }

        Frame(2f, third: false);
        Assert.False(batches[0].Still); // nothing to compare with yet
        if (change == "re-uploaded") mesh.Version++;
        Frame(change == "moved" ? 2.5f : 2f, third: change == "one more");
        Assert.Equal(still, batches[0].Still);
    }
}
