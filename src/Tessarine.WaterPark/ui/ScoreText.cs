using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>A short text that shows over a point of the park, drifts up, shrinks, fades and removes itself.</summary>
public abstract class ScoreText : Behaviour
{
    public Text? textField;
    public float moveUpDistance = 2f;
    public float duration = 0.5f;
    public float finalScale = 0.5f;
    public float fadingStartOffset = 0.5f;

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
}
