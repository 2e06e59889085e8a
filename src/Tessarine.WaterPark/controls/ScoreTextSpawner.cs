using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>
/// Shows the "+amount" pop-ups over the park. They are made from one template and kept: a pop-up that has
/// faded out is hidden and played again for a later payment, so a busy park makes no new objects.
/// </summary>
public sealed class ScoreTextSpawner : Behaviour
{
    public static ScoreTextSpawner? Instance { get => Scene.Current?.Services.Get<ScoreTextSpawner>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public ScoreText? scoreTextUIPrefab;

    // faded pop-ups waiting for their next payment; a copy of the spawner starts with none
    [NonCloned] private Stack<ScoreText> free = new();

    /// <summary>Faded pop-ups kept for reuse.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var popup in free) if (popup.InPool && popup.IsAlive) n++;
            return n;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnCloned(Cloner cloner) => free = new Stack<ScoreText>();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // the pop-ups live on the interface, which outlives a level: the hidden ones go with their spawner
        while (free.Count > 0)
        {
            var popup = free.Pop();
            if (popup.IsAlive) Scene.Destroy(popup.GameObject);
        }
    }

    public ScoreText? ShowUIText(Vector3 worldPosition)
    {
        var popup = Take();
        popup?.Play(worldPosition);
        return popup;
    }

    public ScoreText? ShowUIText(Vector3 worldPosition, string text)
    {
        var popup = Take();
        popup?.Play(worldPosition, text);
        return popup;
    }

    public ScoreText? ShowUIText(Vector3 worldPosition, string text, Color color)
    {
        var popup = Take();
        popup?.Play(worldPosition, text, color);
        return popup;
    }

    /// <summary>A short word over a world point (why a move was refused), in a colour, up for <paramref name="duration"/> seconds.</summary>
    public ScoreText? ShowNotice(Vector3 worldPosition, string text, Color color, float duration)
    {
        var popup = Take();
        if (popup == null) return null;
        // a word needs longer than a number to read, and less rise to stay beside the piece
        popup.duration = duration;
        popup.moveUpDistance *= 0.5f;
        popup.Play(worldPosition, text, color);
        return popup;
    }

    /// <summary>A pop-up from a point of the canvas, with its text written from characters (nothing is allocated for it).</summary>
    public ScoreTextUI? ShowUITextOnCanvas(Vector2 canvasPoint, float rise, System.ReadOnlySpan<char> text)
    {
        var taken = Take();
        if (taken is not ScoreTextUI popup)
        {
            if (taken != null) Return(taken);
            return null;
        }
        popup.textField?.SetChars(text);
        popup.PlayOnCanvas(canvasPoint, rise);
        return popup;
    }

    /// <summary>Takes back a pop-up that has played out; false when it is not this spawner's to keep.</summary>
    internal bool Return(ScoreText popup)
    {
        if (IsDestroyed || popup.Spawner != this || !popup.IsAlive) return false;
        popup.GameObject.SetActive(false);
        // played by hand while it waited here: it is in the stack already
        if (popup.InPool) return true;
        popup.InPool = true;
        free.Push(popup);
        return true;
    }

    private ScoreText? Take()
    {
        var ui = UI.Instance;
        if (scoreTextUIPrefab == null || ui?.canvas == null) return null;
        Transform parent = ui.popupLayer is { IsDestroyed: false } layer ? layer : ui.canvas.Transform;
        while (free.Count > 0)
        {
            var popup = free.Pop();
            // a pop-up whose layer went with an old interface cannot come back, and one played by hand
            // meanwhile is busy (it may be listed twice)
            if (!popup.IsAlive || !popup.InPool) continue;
            popup.InPool = false;
            if (popup.Transform.Parent != parent) popup.Transform.SetParent(parent, false);
            popup.Rewind();
            return popup;
        }
        var made = Scene.Instantiate(scoreTextUIPrefab, parent);
        made.Spawner = this;
        return made;
    }
}
