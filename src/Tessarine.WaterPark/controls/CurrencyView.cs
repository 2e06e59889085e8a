using System;
using System.Collections;
using System.Collections.Generic;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Controls;

/// <summary>An amount text with an icon: shows money abbreviated, at once or counting from the last amount.</summary>
public class CurrencyView : Behaviour
{
    public Text? textField;
    public Image? image;
    public float animationTime = 1f;

    protected Routine textAnimation;
    protected ulong lastAmount;

    // the count routine, kept: the Gold readout starts a count on every payment, several a frame in a busy park
    private CountRoutine? count;

    // the scene's language, found on the first amount shown; a new language writes the amount again in its form
    private Localization? localization;
    private readonly Subscriptions untilDestroyed = new();
    private bool showingAmount;
    // only a behaviour that woke gets OnDestroy: a view written before then (a price in a level's hidden
    // interface) must not subscribe, or a level change leaves the dead view in the language's listeners
    private bool woke;

    // a copy counts with a routine of its own, and listens for itself
    protected override void OnCloned(Cloner cloner)
    {
        count = null;
        localization = null;
        woke = false;
    }

    protected override void Awake()
    {
        woke = true;
        // the language may have changed while it slept
        if (showingAmount) ShowAbbreviated(lastAmount);
    }

    private Language Language
    {
        get
        {
            if (!woke) return Localization.Of(Scene).Language;
            if (localization == null)
            {
                localization = Localization.Of(Scene);
                untilDestroyed.Bind(localization.Changed, OnLanguageChanged);
            }
            return localization.Language;
        }
    }

    private void OnLanguageChanged()
    {
        if (showingAmount && !IsDestroyed) ShowAbbreviated(lastAmount);
    }

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
    }

    /// <summary>Duration of a count asked for with a duration of 0 or less.</summary>
    public float AnimationTime => animationTime;

    /// <summary>The amount most recently shown or counted towards.</summary>
    public ulong LastAmount => lastAmount;

    /// <summary>Shows a text unchanged; the last amount and a running count are left alone.</summary>
    public void SetText(string text)
    {
        showingAmount = false;
        if (textField != null) textField.Value = text;
    }

    /// <summary>Shows characters as they are, without making a string of them.</summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        showingAmount = false;
        textField?.SetChars(text);
    }

    /// <summary>Shows an amount abbreviated and remembers it.</summary>
    public void SetText(ulong amount)
    {
        lastAmount = amount;
        ShowAbbreviated(amount);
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
        // a count started from the callback of the one finishing now cannot take over the routine still running it
        if (count == null || count.Stepping) count = new CountRoutine(this);
        count.Begin(value, duration, onComplete);
        textAnimation = StartCoroutine(count);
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

    // written into the label's own buffer: a count that changes its figure every frame makes no string
    private void ShowAbbreviated(ulong amount)
    {
        if (textField == null) return;
        showingAmount = true;
        var language = Language;
        Span<char> text = stackalloc char[Utilities.AbbreviationBufferLength];
        int n = Utilities.WriteAbbreviation(amount, text, language);
        if (n < 0) textField.Value = Utilities.GetTranslatedValueWithAbreviation(amount, language);
        else textField.SetChars(text[..n]);
    }

    // The count from the last amount to a new one, one step a frame. A plain object rather than an iterator
    // method, so that a view can start it again without allocating.
    private sealed class CountRoutine : IEnumerator<Wait>
    {
        private readonly CurrencyView view;
        private ulong start, target;
        private float elapsed, duration;
        private Action? onComplete;
        private bool begun, finished;

        public CountRoutine(CurrencyView view) => this.view = view;

        /// <summary>True while one of its steps runs (its callback included).</summary>
        public bool Stepping { get; private set; }

        public Wait Current => Wait.NextFrame;

        object IEnumerator.Current => Current;

        public void Begin(ulong value, float seconds, Action? callback)
        {
            target = value;
            duration = seconds;
            onComplete = callback;
            begun = finished = false;
        }

        public bool MoveNext()
        {
            if (finished) return false;
            Stepping = true;
            try
            {
                if (!begun)
                {
                    begun = true;
                    start = view.lastAmount;
                    view.lastAmount = target;
                    elapsed = 0f;
                    if (duration <= 0f) duration = view.animationTime;
                }
                if (elapsed <= duration)
                {
                    if (view.IsTextVisible)
                    {
                        elapsed += view.Scene.Time.DeltaTime;
                        float t = Math.Clamp(elapsed / duration, 0f, 1f);
                        float shown = (float)start + t * ((float)target - (float)start);
                        view.ShowAbbreviated((ulong)MathF.Round(shown, MidpointRounding.ToEven));
                        return true;
                    }
                    view.SetText(target);
                }
                finished = true;
                var callback = onComplete;
                onComplete = null;
                callback?.Invoke();
                // unless the callback started the next count
                if (view.count == this) view.textAnimation = Routine.None;
                return false;
            }
            finally
            {
                Stepping = false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // stopped: drop the callback, so a count that never finishes keeps nothing alive
        public void Dispose()
        {
            finished = true;
            onComplete = null;
        }
    }
}
