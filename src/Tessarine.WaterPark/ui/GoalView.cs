using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Interface;

/// <summary>
/// The HUD's goal bar: "Goal: earn 25k" over a bar reading "12.3k / 25k" beside a finish flag; once the goal
/// is met, "Finish open!" in gold over a full green bar, with the flag pulsing. It redraws at most once a
/// frame however many payments came in, and builds a new text only when what it shows changes.
/// </summary>
public sealed class GoalView : Behaviour, ILanguageAware
{
    public Text? title;
    public ProgressBar? bar;
    public RectTransform? icon;
    public Color titleColor = Color.White;
    public Color metTitleColor = Color.FromHex("#FFE066");
    public Color fillColor = Color.FromHex("#FFE066");
    public Color metFillColor = Color.FromHex("#5BE37D");

    private LevelGoal? goal;
    private readonly Subscriptions whileEnabled = new();
    private bool dirty = true;
    private bool pulsing;

    public LevelGoal? Goal => goal;

    protected override void OnEnable()
    {
        Bind();
        dirty = true;
    }

    protected override void OnDisable()
    {
        whileEnabled.UnbindAll();
        goal = null;
        StopPulse();
    }

    private void Bind()
    {
        var current = LevelGoal.Instance;
        if (current == goal) return;
        goal = current;
        if (goal != null) whileEnabled.Bind(goal, (Action)MarkDirty, static (g, h) => g.OnChanged += h, static (g, h) => g.OnChanged -= h);
        else whileEnabled.Unbind((Action)MarkDirty);
        dirty = true;
    }

    private void MarkDirty() => dirty = true;

    private LanguageListener language;

    void ILanguageAware.OnLanguageChanged() => dirty = true;

    protected override void OnDestroy()
    {
        language.Release();
        Scene.Tweens.Kill(this);
    }

    protected override void LateUpdate()
    {
        if (goal == null || goal.IsDestroyed) Bind();
        if (!dirty || goal == null) return;
        dirty = false;
        Refresh(goal);
    }

    private void Refresh(LevelGoal g)
    {
        bool met = g.IsMet;
        ulong target = g.Target;
        var texts = language.Of(this);
        var lang = texts.Language;
        Span<char> buffer = stackalloc char[96];
        Span<char> figure = stackalloc char[Utilities.AbbreviationBufferLength];
        int n;
        if (met)
        {
            // the gate shuts as the level completes; until the next level starts the bar says why
            n = Write(buffer, 0, texts.Get(Game.LevelController.Instance is { IsLevelCompleted: true } ? TextKeys.GoalCompleted : TextKeys.GoalMet));
        }
        else
        {
            int f = Math.Max(Utilities.WriteAbbreviation(target, figure, lang), 0);
            n = TextTables.Format(texts.Get(TextKeys.GoalEarn), buffer, figure[..f]);
        }
        SetText(title, buffer[..Math.Max(n, 0)]);
        if (title != null) title.Color = met ? metTitleColor : titleColor;

        if (bar != null)
        {
            n = Utilities.WriteAbbreviation(Math.Min(g.Earned, target), buffer, lang);
            n += Write(buffer, n, " / ");
            n += Utilities.WriteAbbreviation(target, buffer[n..], lang);
            SetText(bar.text, buffer[..n]);
            bar.UpdateFillNow(g.Progress);
            if (bar.fill != null) bar.fill.Color = met ? metFillColor : fillColor;
        }

        if (met) StartPulse();
        else StopPulse();
    }

    private static int Write(Span<char> buffer, int at, string s)
    {
        int n = Math.Min(s.Length, buffer.Length - at);
        s.AsSpan(0, n).CopyTo(buffer[at..]);
        return n;
    }

    // into the label's own buffer: a figure that changes every second makes no string
    private static void SetText(Text? text, ReadOnlySpan<char> value) => text?.SetChars(value);

    private void StartPulse()
    {
        if (pulsing || icon == null) return;
        pulsing = true;
        icon.LocalScale = Vector3.One;
        Scene.Tweens.Scale(icon, new Vector3(1.18f, 1.18f, 1f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(this);
    }

    private void StopPulse()
    {
        if (!pulsing) return;
        pulsing = false;
        Scene.Tweens.Kill(this);
        if (icon != null && !icon.IsDestroyed) icon.LocalScale = Vector3.One;
    }

}
