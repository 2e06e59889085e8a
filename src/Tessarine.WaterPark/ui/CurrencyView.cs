using System;
using System.Collections.Generic;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>An amount text with an icon: shows money abbreviated, at once or counting from the last amount.</summary>
public class CurrencyView : Behaviour
{
    public Text? textField;
    public Image? image;
    public float animationTime = 1f;

    protected Routine textAnimation;
    protected ulong lastAmount;

    /// <summary>Duration of a count asked for with a duration of 0 or less.</summary>
    public float AnimationTime => animationTime;

    /// <summary>The amount most recently shown or counted towards.</summary>
    public ulong LastAmount => lastAmount;

    /// <summary>Shows a text unchanged; the last amount and a running count are left alone.</summary>
    public void SetText(string text)
    {
        if (textField != null) textField.Value = text;
    }

    /// <summary>Shows an amount abbreviated and remembers it.</summary>
    public void SetText(ulong amount)
    {
        lastAmount = amount;
        if (textField != null) textField.Value = Utilities.GetTranslatedValueWithAbreviation(amount);
    }

    /// <summary>Counts from the last amount to <paramref name="value"/> over <paramref name="duration"/> seconds.</summary>
    public void SetText(ulong value, float duration, Action? onComplete)
    {
        if (textAnimation.IsRunning) StopCoroutine(textAnimation);
        textAnimation = Routine.None;
        if (!IsActiveAndEnabled)
        {
            // a view that is not in the scene cannot run the count: show the target and finish at once,
            // so a flow waiting on the callback never stalls
            SetText(value);
            onComplete?.Invoke();
            return;
        }
        textAnimation = StartCoroutine(Count(value, duration, onComplete));
    }

    public void SetIcon(Sprite? sprite)
    {
        if (image != null) image.Sprite = sprite;
    }

    public void ShowIcon()
    {
        if (image != null) image.Enabled = true;
    }

    public void HideIcon()
    {
        if (image != null) image.Enabled = false;
    }

    protected bool IsTextVisible => textField != null && textField.IsActiveAndEnabled;

    private IEnumerator<Wait> Count(ulong value, float duration, Action? onComplete)
    {
        ulong start = lastAmount;
        lastAmount = value;
        float elapsed = 0f;
        if (duration <= 0f) duration = animationTime;
        while (elapsed <= duration)
        {
            if (!IsTextVisible)
            {
                SetText(value);
                break;
            }
            elapsed += Scene.Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float shown = (float)start + t * ((float)value - (float)start);
            ShowCounted((ulong)MathF.Round(shown, MidpointRounding.ToEven));
            yield return Wait.NextFrame;
        }
        onComplete?.Invoke();
        textAnimation = Routine.None;
    }

    private void ShowCounted(ulong amount)
    {
        if (textField != null) textField.Value = Utilities.GetTranslatedValueWithAbreviation(amount);
    }
}
