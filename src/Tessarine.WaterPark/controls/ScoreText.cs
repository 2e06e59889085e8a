using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>A short text that shows over a point of the park, drifts up, shrinks, fades and is gone.</summary>
public abstract class ScoreText : Behaviour
{
    public Text? textField;
    public float moveUpDistance = 2f;
    public float duration = 0.5f;
    public float finalScale = 0.5f;
    public float fadingStartOffset = 0.5f;

    /// <summary>The spawner that keeps this pop-up for reuse once it has faded; without one it removes itself.</summary>
    public ScoreTextSpawner? Spawner { get; internal set; }

    /// <summary>Hidden in its spawner's pool; a pop-up played by hand while it waits there leaves it.</summary>
    public bool InPool { get; internal set; }

    /// <summary>Counts the plays, so a holder can tell its play from a later one of the same reused pop-up.</summary>
    public int Plays { get; protected set; }

    // the look it had when made, which a reused pop-up gets back before it plays again
    private System.Numerics.Vector3 restScale = System.Numerics.Vector3.One;
    private float restTextAlpha = 1f;
    private float restMoveUp;
    private float restDuration;
    private Color restColor = Color.White;

    protected override void Awake()
    {
        restScale = Transform.LocalScale;
        restMoveUp = moveUpDistance;
        restDuration = duration;
        if (textField != null)
        {
            restTextAlpha = textField.Color.A;
            restColor = textField.Color;
        }
    }

    /// <summary>Plays the pop-up over a world point with the text it has.</summary>
    public abstract void Play(System.Numerics.Vector3 worldPosition);

    public void Play(System.Numerics.Vector3 worldPosition, string text)
    {
        if (textField != null) textField.Value = text;
        Play(worldPosition);
    }

    public void Play(System.Numerics.Vector3 worldPosition, string text, Color color)
    {
        if (textField != null)
        {
            textField.Value = text;
            textField.Color = color;
        }
        Play(worldPosition);
    }

    /// <summary>Puts back the size and opacity the last play faded away.</summary>
    public virtual void Rewind()
    {
        Transform.LocalScale = restScale;
        moveUpDistance = restMoveUp;
        duration = restDuration;
        // a notice played in its own colour must not leave it to the next payment
        if (textField != null) textField.Color = restColor.WithAlpha(restTextAlpha);
    }

    /// <summary>The end of a play: back to the spawner's pool, or removed when no spawner keeps it.</summary>
    protected void Finish()
    {
        if (Spawner != null && Spawner.Return(this)) return;
        Scene.Destroy(GameObject);
    }
}
