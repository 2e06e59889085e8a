/*
 * Checks when FrameRecord takes a frame for a repeat of the one before. Frame.Write sends its
 * fields through Begin, the adds and End, whose result is true only for a repeat. The test brings
 * a Frame to rest, applies one named change and expects false, then true.
 */
using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public class FrameRecordTests
{
    // what a frame writes down: a camera, a mesh's upload and its version, a sprite, the instances
    private sealed class Frame
    {
        public Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0f, 20f, 14f), Vector3.Zero, Vector3.UnitY);
        public object Mesh = new MeshCache.Entry();
        public int Version = 1;
        public object? Sprite = new();
        public Matrix4x4[] Instances = { Matrix4x4.CreateTranslation(1f, 0f, 2f), Matrix4x4.CreateTranslation(3f, 0f, 2f) };

        /// <summary>
        /// A null sprite adds nothing at all, so that frame is recorded one entry shorter.
        /// </summary>
        public bool Write(FrameRecord r)
        {
            r.Begin();
            r.Add(View);
            r.AddIdentity(Mesh);
            r.Add(Version);
            if (Sprite != null) r.AddIdentity(Sprite);
            r.Add<Matrix4x4>(Instances);
            return r.End();
        }
    }

    /// <summary>
    /// The camera entry adds 1 to the float's bit pattern, the smallest possible step, which a
    /// comparison with a tolerance would miss.
    /// </summary>
    private static readonly Dictionary<string, Action<Frame>> Changes = new()
    {
        ["the camera turns by a hair"] = f => f.View.M11 = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(f.View.M11) + 1),
        ["another upload of an equal mesh"] = f => f.Mesh = new MeshCache.Entry(),
        ["the mesh is uploaded again"] = f => f.Version++,
        ["the sprite is gone"] = f => f.Sprite = null,
        ["an instance leaves"] = f => f.Instances = f.Instances[..1],
        ["an instance moves"] = f => f.Instances[1].M42 += 0.5f,
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_frame_is_the_last_one_again_only_to_the_byte_and_the_object(string change)
    {
        var f = new Frame();
        var record = new FrameRecord();
        Assert.False(f.Write(record), "the first frame has nothing before it");
        Assert.True(f.Write(record), "a frame at rest");

        Changes[change](f);
        Assert.False(f.Write(record), change);
        // The changed frame must have become the new baseline, or this second write would still
        // differ.
        Assert.True(f.Write(record), change + ", then at rest");
    }
}
