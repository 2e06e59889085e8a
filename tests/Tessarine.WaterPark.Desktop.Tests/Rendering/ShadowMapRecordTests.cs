/*
 * Checks when a ShadowMapRecord still matches the batches, packed matrices and light matrix it
 * last remembered. A Frame packs a small scene through InstanceBatches. The theory remembers that
 * scene, collects it again unchanged, applies one named edit from Changes and expects a mismatch
 * until Remember is called again. The last test keeps the packed matrices equal and varies only
 * how they are split into batches.
 */
using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public class ShadowMapRecordTests
{
    private static readonly Matrix4x4 LightView = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.Normalize(new Vector3(0.5f, -1f, -0.3f)), Vector3.UnitY);
    private static readonly Matrix4x4 LightProj = SceneRenderer.Ortho(-20f, 20f, -20f, 20f, -80f, 20f);

    // a resting park's casters: two slides and a tree, as the depth pass batches them
    private sealed class Frame
    {
        /// <summary>
        /// Three separate entries with equal field values: drawing TreeCoarse in place of Tree
        /// leaves the matrices as they were, so only the entry itself tells the two frames apart.
        /// </summary>
        public MeshCache.Entry Slide = Valid(), Tree = Valid(), TreeCoarse = Valid();
        public Vector3 SlideAt = new(1f, 0f, 2f);
        public bool TreeCoarseDrawn, SlideMirrored;
                public Matrix4x4 Proj = LightProj;

        public (InstanceBatches Batches, Matrix4x4[] Packed, Matrix4x4 LightVP) Collect()
        {
            var batches = new InstanceBatches();
            batches.Clear();
            batches.Add(Slide, null, false, SlideMirrored, Matrix4x4.CreateTranslation(SlideAt));
            // This slide stays put when SlideAt changes, so the moved-caster case differs in one
            // instance of the two.
            batches.Add(Slide, null, false, SlideMirrored, Matrix4x4.CreateTranslation(4f, 0f, 2f));
            batches.Add(TreeCoarseDrawn ? TreeCoarse : Tree, null, false, false, Matrix4x4.CreateTranslation(-3f, 0f, 8f));
            var packed = new Matrix4x4[8];
            // Only the packed part of the eight slots is returned, so the unused tail takes no
            // part in the comparison.
            int n = batches.Pack(ref packed, 0, LightView, Proj, withModel: false);
            return (batches, packed[..n], LightView * Proj);
        }
    }

    private static MeshCache.Entry Valid() => new() { Valid = true, Version = 1, Closed = true };

    /// <summary>
    /// Each edit changes one thing on a Frame built for that case alone, so edits never add up. The
    /// key is both the case's name and its failure message, and a new entry becomes a case by
    /// itself. The light's box keeps its size: its second pair goes from -20..20 to -19.98..20.02.
    /// </summary>
    private static readonly Dictionary<string, Action<Frame>> Changes = new()
    {
        ["a caster moves by a hair"] = f => f.SlideAt.X += 1e-5f,
        ["the light's box moves (the camera glided)"] = f => f.Proj = SceneRenderer.Ortho(-20f, 20f, -19.98f, 20.02f, -80f, 20f),
        ["a mesh is uploaded again"] = f => f.Slide.Version++,
        ["a mesh can no longer be drawn"] = f => f.Tree.Valid = false,
        ["a mesh is no longer closed, so its back faces draw"] = f => f.Slide.Closed = false,
        ["a tree now draws its stand-in"] = f => f.TreeCoarseDrawn = true,
        ["the slides are mirrored"] = f => f.SlideMirrored = true,
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void The_map_is_kept_only_while_what_it_was_drawn_from_stays_the_same(string change)
    {
        var f = new Frame();
        var record = new ShadowMapRecord();
        var (batches, packed, lightVP) = f.Collect();
        Assert.False(record.Matches(batches, packed, lightVP), "nothing has been drawn yet");
        record.Remember(batches, packed, lightVP);

        // the next frame of a park at rest packs the same bytes
        (batches, packed, lightVP) = f.Collect();
        Assert.True(record.Matches(batches, packed, lightVP), "a frame at rest");

        // The same Frame is edited in place, so a mesh uploaded again differs only in its Version,
        // 1 becoming 2.
        Changes[change](f);
        (batches, packed, lightVP) = f.Collect();
        Assert.False(record.Matches(batches, packed, lightVP), change);

        // once drawn from the change, the map is kept again
        record.Remember(batches, packed, lightVP);
        // The matrices come from a fresh Collect, so the match has to rest on their values and not
        // on being the same array.
        Assert.True(record.Matches(batches, f.Collect().Packed, lightVP), change + ", then at rest");
    }

    [Fact]
    public void The_same_matrices_split_into_other_batches_are_drawn_again()
    {
        var record = new ShadowMapRecord();
        var slide = Valid();
        var a = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var b = Matrix4x4.CreateTranslation(2f, 0f, 0f);
        (InstanceBatches, Matrix4x4[]) Collect(bool secondMirrored)
        {
            var batches = new InstanceBatches();
            batches.Clear();
            batches.Add(slide, null, false, false, a);
            batches.Add(slide, null, false, secondMirrored, b);
            var packed = new Matrix4x4[2];
            batches.Pack(ref packed, 0, Matrix4x4.Identity, Matrix4x4.Identity, withModel: false);
            return (batches, packed);
        }

        // one batch of two, then two batches of one: the same packed bytes, drawn with other culling
        var (together, packed) = Collect(false);
        record.Remember(together, packed, Matrix4x4.Identity);
        var (apart, packedApart) = Collect(true);
        // Proves the matrices are equal first, so the mismatch below can come only from the
        // batches.
        Assert.Equal(packed, packedApart);
        Assert.False(record.Matches(apart, packedApart, Matrix4x4.Identity));
    }
}
