using System.Numerics;

namespace Tessarine.Engine;

/// <summary>Where a ray or a swept sphere first touched a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The touched point on the collider's surface (the ray origin for a cast that starts inside).</summary>
    public Vector3 Point { get; }

    /// <summary>Outward surface normal at the point (minus the ray direction for a cast that starts inside).</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray origin (the sphere's centre) travelled before touching.</summary>
    public float Distance { get; }

    public Collider Collider { get; }
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
