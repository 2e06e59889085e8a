using System;
using System.Numerics;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// The six planes of a view-projection (perspective or orthographic, OpenGL clip space, System.Numerics'
/// row-vector layout), for throwing away objects that cannot reach the picture before they cost a draw.
/// </summary>
internal readonly struct Frustum
{
    // left, right, bottom, top, near, far; normals point inwards and are unit length
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 viewProj)
    {
        // clip = v · M, so clip.x is v dotted with M's first column, clip.w with its last
        var cx = new Vector4(viewProj.M11, viewProj.M21, viewProj.M31, viewProj.M41);
        var cy = new Vector4(viewProj.M12, viewProj.M22, viewProj.M32, viewProj.M42);
        var cz = new Vector4(viewProj.M13, viewProj.M23, viewProj.M33, viewProj.M43);
        var cw = new Vector4(viewProj.M14, viewProj.M24, viewProj.M34, viewProj.M44);
        p0 = Normalize(cw + cx);
        p1 = Normalize(cw - cx);
        p2 = Normalize(cw + cy);
        p3 = Normalize(cw - cy);
        p4 = Normalize(cw + cz);
        p5 = Normalize(cw - cz);
    }

    /// <summary>False only when the sphere lies wholly outside one plane; a sphere near a corner may pass.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(p0, c) >= -radius && Vector4.Dot(p1, c) >= -radius && Vector4.Dot(p2, c) >= -radius
            && Vector4.Dot(p3, c) >= -radius && Vector4.Dot(p4, c) >= -radius && Vector4.Dot(p5, c) >= -radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-20f ? plane / len : plane;
    }

    /// <summary>The world-space sphere around a local one under a transform that may scale unevenly.</summary>
    public static (Vector3 Centre, float Radius) Sphere(in Matrix4x4 world, Vector3 localCentre, float localRadius)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float sx = x.LengthSquared(), sy = y.LengthSquared(), sz = z.LengthSquared();
        // square axes (rotation and scale) stretch no direction more than the longest axis; a sheared
        // basis (an unevenly scaled parent over a turned child) can, so it takes the safe, looser bound
        float tol = 1e-4f * (sx + sy + sz);
        bool square = MathF.Abs(Vector3.Dot(x, y)) <= tol && MathF.Abs(Vector3.Dot(y, z)) <= tol && MathF.Abs(Vector3.Dot(z, x)) <= tol;
        float stretch = square ? MathF.Max(sx, MathF.Max(sy, sz)) : sx + sy + sz;
        return (Vector3.Transform(localCentre, world), localRadius * MathF.Sqrt(stretch));
    }
}
