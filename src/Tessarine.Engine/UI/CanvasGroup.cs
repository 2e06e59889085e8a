namespace Tessarine.Engine;

/// <summary>Fades and blocks a whole branch of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathX.Clamp01(value); }

    /// <summary>Whether buttons under this group accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics under this group can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Alpha of every group from this element up to the canvas, multiplied.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.alpha;
        }
        return a;
    }
}
