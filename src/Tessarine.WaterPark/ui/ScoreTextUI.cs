/*
 * Projects the world point onto the canvas once, then runs a rise alongside a sequence that waits,
 * shrinks and fades. Both carry the Transform as id, so one Kill reaches them together, and the
 * sequence's end destroys the object.
 */
using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>The interface-canvas pop-up: placed over the world point through the rig's camera.</summary>
public sealed class ScoreTextUI : ScoreText
{
    public CanvasGroup? canvasGroup;

    private Action? destroySelf;

    public override void Play(Vector3 worldPosition)
    {
        var ui = UI.Instance;
        var camera = CameraController.CurrentCamera(Scene);
        if (ui != null && camera != null)
        {
            var p = Utilities.WorldToCanvasPosition(ui.CanvasRectTransform, camera, worldPosition);
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);

        // Read after placement, so the rise starts at the projected point, or where the object
        // already stood without a UI or camera.
        var start = Transform.LocalPosition;
        var tw = Scene.Tweens;
        tw.Kill(Transform);
        tw.MoveLocal(Transform, start + new Vector3(0f, moveUpDistance, 0f), duration).SetEase(Ease.Linear).SetId(Transform);

        // With duration 0.5 and offset 0.5, it waits 0.25 s and fades for 0.25 s, ending with the
        // rise.
        float fadeTime = duration * (1f - fadingStartOffset);
        var fade = tw.Sequence().SetId(Transform)
            .AppendInterval(duration * fadingStartOffset)
            .Append(tw.Scale(Transform, finalScale, fadeTime).SetEase(Ease.InSine));
        if (textField != null) fade.Join(tw.Fade(textField, 0f, fadeTime).SetEase(Ease.InSine));
        if (canvasGroup != null) fade.Join(tw.Fade(canvasGroup, 0f, fadeTime).SetEase(Ease.InSine));
        fade.OnComplete(destroySelf ??= () => Scene.Destroy(GameObject));
    }
}
