using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Keeps an interface element over a point of the 3D world (buy buttons on covers, sell-area signs).</summary>
public sealed class WorldFollower : Behaviour
{
    public Transform? target;
    public Vector3 worldOffset;

    /// <summary>Hide the element while its point is behind the camera.</summary>
    public bool hideBehindCamera = true;

    private CanvasGroup? group;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        var rt = (RectTransform)Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Places the element now (also used right after building the interface).</summary>
    public void Follow()
    {
        var cam = Scene.MainCamera;
        if (target == null || cam == null || Transform.Parent is not RectTransform parent) return;
        var vp = cam.WorldToViewportPoint(target.Position + worldOffset);
        if (hideBehindCamera && group != null) group.BlocksRaycasts = vp.Z > 0f;
        var size = parent.Size;
        ((RectTransform)Transform).AnchoredPosition = new Vector2(vp.X * size.X, vp.Y * size.Y);
    }
}
