using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// A screen-wide image that takes every press except those over its hole, so a hint can leave exactly one
/// control usable while it shows.
/// </summary>
public sealed class CutoutBlocker : Image
{
    public RectTransform? hole;

    public override bool IsRaycastLocationValid(Vector2 canvasPoint) =>
        hole == null || hole.IsDestroyed || !hole.GameObject.ActiveInHierarchy || !hole.Contains(canvasPoint);
}
