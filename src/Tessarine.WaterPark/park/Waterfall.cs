using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// The water pouring off the end of a route: a stream arcing from the lip of the last piece, with foam where
/// it lands. Off the board's foot it reaches the pool; in the middle of the board it spills onto the deck.
/// </summary>
public sealed class Waterfall : Behaviour
{
    /// <summary>The stream's spline (world space); a mesh along it draws the water.</summary>
    public Spline? stream;
    public Transform? foam;

    /// <summary>How far forward and down the water lands from the board's last piece: in its pool.</summary>
    public float poolReach = 1.8f;
    public float poolDrop = 0.65f;

    /// <summary>How far it lands when the route ends on the board: on the deck just past the lip.</summary>
    public float deckReach = 0.45f;
    public float deckDrop = 0.3f;

    [NonCloned] private SplinePoint[] arc = new SplinePoint[3];

    public bool IsShown { get; private set; } = true;
    public float Drop { get; private set; }
    public Vector3 Landing { get; private set; }

    /// <summary>Sets the stream off from a lip, the way the water leaves it (only the level part of the flow counts).</summary>
    public void Place(Vector3 lip, Vector3 flow, bool intoPool)
    {
        Transform.Position = lip;
        var level = new Vector3(flow.X, 0f, flow.Z);
        level = level.LengthSquared() > 1e-8f ? Vector3.Normalize(level) : Transform.Forward;
        Transform.Rotation = MathX.LookRotation(level, Vector3.UnitY);
        float reach = Math.Max(0.01f, intoPool ? poolReach : deckReach);
        Drop = Math.Max(0f, intoPool ? poolDrop : deckDrop);
        Landing = lip + reach * level - Drop * Vector3.UnitY;
        if (foam != null) foam.Position = Landing;
        if (stream == null) return;
        // launched level, falling ever steeper: a thrown stream
        var color = Color.White;
        arc[0] = new SplinePoint(lip, Vector3.UnitY, 1f, color).WithTangent(reach * level);
        arc[1] = new SplinePoint(lip + 0.5f * reach * level - 0.25f * Drop * Vector3.UnitY, Vector3.UnitY, 0.85f, color);
        arc[2] = new SplinePoint(Landing, Vector3.UnitY, 0.6f, color).WithTangent(reach * level - 2f * Drop * Vector3.UnitY);
        stream.SetPoints(arc);
    }

    public void Show(bool shown)
    {
        IsShown = shown;
        if (stream != null && stream.GameObject != GameObject) stream.GameObject.SetActive(shown);
        if (foam != null) foam.GameObject.SetActive(shown);
    }

    protected override void OnCloned(Cloner cloner) => arc = new SplinePoint[3];
}
