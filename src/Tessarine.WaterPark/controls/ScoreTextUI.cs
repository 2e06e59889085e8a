using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Controls;

/// <summary>
/// The interface-canvas pop-up: placed over the world point through the rig's camera, then it rises for its
/// whole duration and, from its fading offset on, shrinks and fades (in-sine) until it is gone.
/// </summary>
/// <remarks>
/// It moves itself instead of starting tweens: a big park shows thousands of these a second, and five tweens
/// each, filed by tag and target, cost more than the crowd that earns them.
/// </remarks>
public sealed class ScoreTextUI : ScoreText
{
    public CanvasGroup? canvasGroup;

    private float restGroupAlpha = 1f;
    private bool playing;
    private float elapsed;
    private Vector3 startPosition;
    private Vector3 startScale;
    private float startTextAlpha;
    private float startGroupAlpha;

    /// <summary>Whether a play is running (it ends when the pop-up has faded out).</summary>
    public bool IsPlaying => playing;

    protected override void Awake()
    {
        base.Awake();
        if (canvasGroup != null) restGroupAlpha = canvasGroup.Alpha;
    }

    public override void Rewind()
    {
        base.Rewind();
        if (canvasGroup != null) canvasGroup.Alpha = restGroupAlpha;
    }

    /// <summary>Seconds since the running play began.</summary>
    public float Elapsed => elapsed;

    public override void Play(Vector3 worldPosition)
    {
        var ui = UI.Instance;
        var camera = CameraController.CurrentCamera(Scene);
        if (ui != null && camera != null)
        {
            var p = Utilities.WorldToCanvasPosition(ui.CanvasRectTransform, camera, worldPosition);
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
        Begin();
    }

    /// <summary>Plays from a point of the canvas, rising <paramref name="rise"/> canvas units instead of the template's distance.</summary>
    public void PlayOnCanvas(Vector2 canvasPoint, float rise)
    {
        Transform.LocalPosition = new Vector3(canvasPoint.X, canvasPoint.Y, 0f);
        moveUpDistance = rise;
        Begin();
    }

    /// <summary>Ends the running play now, as if it had faded out.</summary>
    public void End()
    {
        if (!playing) return;
        playing = false;
        Finish();
    }

    private void Begin()
    {
        InPool = false;
        Plays++;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);

        startPosition = Transform.LocalPosition;
        startScale = Transform.LocalScale;
        startTextAlpha = textField != null ? textField.Color.A : 1f;
        startGroupAlpha = canvasGroup != null ? canvasGroup.Alpha : 1f;
        elapsed = 0f;
        playing = true;
    }

    // hidden mid-play (its layer or the canvas went away): it would come back frozen half faded, so it ends now
    protected override void OnDisable()
    {
        if (!playing) return;
        playing = false;
        if (!IsDestroyed) Finish();
    }

    protected override void Update()
    {
        if (!playing) return;
        elapsed += Scene.Time.DeltaTime;
        float length = MathF.Max(duration, 0f);
        bool done = elapsed >= length - 1e-5f;
        float rise = done || length <= 0f ? 1f : elapsed / length;
        Transform.LocalPosition = startPosition + new Vector3(0f, moveUpDistance * rise, 0f);

        float fadeStart = length * fadingStartOffset;
        float fadeTime = length - fadeStart;
        if (done || elapsed > fadeStart)
        {
            float k = done || fadeTime <= 0f ? 1f : Easing.Evaluate(Ease.InSine, (elapsed - fadeStart) / fadeTime);
            Transform.LocalScale = Vector3.Lerp(startScale, new Vector3(finalScale), k);
            if (textField != null) textField.Color = textField.Color.WithAlpha(startTextAlpha * (1f - k));
            if (canvasGroup != null) canvasGroup.Alpha = startGroupAlpha * (1f - k);
        }
        if (!done) return;
        playing = false;
        Finish();
    }
}
