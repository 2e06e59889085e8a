/*
 * Copies one template pop-up under the interface canvas and starts it over a world point. The
 * ShowUIText overloads differ only in which Play they call; they share Create, and return null
 * when there is no template or canvas.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>Creates the "+amount" pop-ups over the park from one template.</summary>
public sealed class ScoreTextSpawner : Behaviour
{
    public static ScoreTextSpawner? Instance { get; private set; }

    public ScoreText? scoreTextUIPrefab;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A later spawner may have taken the slot, so only its current holder clears it.
        if (Instance == this) Instance = null;
    }

    public ScoreText? ShowUIText(Vector3 worldPosition)
    {
        var popup = Create();
        popup?.Play(worldPosition);
        return popup;
    }

    public ScoreText? ShowUIText(Vector3 worldPosition, string text)
    {
        var popup = Create();
        popup?.Play(worldPosition, text);
        return popup;
    }

    public ScoreText? ShowUIText(Vector3 worldPosition, string text, Color color)
    {
        var popup = Create();
        popup?.Play(worldPosition, text, color);
        return popup;
    }

    private ScoreText? Create()
    {
        var ui = UI.Instance;
        if (scoreTextUIPrefab == null || ui?.canvas == null) return null;
        // Without a live pop-up layer the copy goes straight under the canvas.
        Transform parent = ui.popupLayer is { IsDestroyed: false } layer ? layer : ui.canvas.Transform;
        return Scene.Instantiate(scoreTextUIPrefab, parent);
    }
}
