using Tessarine.Engine;
using Tessarine.Locale;

namespace Tessarine.Interface;

/// <summary>
/// A short line at the top of the screen whenever a save does not reach the disk (the log has the reason);
/// it fades after a few seconds, and the next save tries again on its own.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public CanvasGroup? group;
    public Text? label;
    public float showSeconds = 4f;
    public float fadeSeconds = 0.5f;

    private System.Action<string>? failedHandler;
    private readonly Subscriptions whileEnabled = new();
    private float left;

    /// <summary>Whether the notice is showing now.</summary>
    public bool IsShowing => left > 0f;

    protected override void Awake()
    {
        failedHandler = _ => Show();
        LocalizedText.On(label)?.SetKey(TextKeys.SaveFailed);
        Apply();
    }

    protected override void OnEnable()
    {
        whileEnabled.Bind(Scene.Save, failedHandler!, static (s, h) => s.WriteFailed += h, static (s, h) => s.WriteFailed -= h);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    public void Show()
    {
        left = showSeconds + fadeSeconds;
        Apply();
    }

    // unscaled: a save fails most often while the game is paused by a focus loss
    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Scene.Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        group.Alpha = left <= 0f ? 0f : MathX.Clamp01(left / fadeSeconds);
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }
}
