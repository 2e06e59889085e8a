using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// The water pouring off the end of a route: a curtain hanging from the lip and a ring of foam where it lands.
/// Over the board's foot it falls all the way into the pool; in the middle of the board only onto the deck.
/// </summary>
public sealed class Waterfall : Behaviour
{
    /// <summary>A sheet one unit tall hanging down from this object; scaled to the drop.</summary>
    public Transform? curtain;
    public Transform? foam;

    /// <summary>How far the water falls from the last piece of the board into the pool.</summary>
    public float poolDrop = 0.7f;

    /// <summary>How far it falls when the route ends on the board, onto the deck.</summary>
    public float deckDrop = 0.3f;

    public bool IsShown { get; private set; } = true;

    public float Drop { get; private set; }

    /// <summary>Hangs the fall from a lip, facing the way the water leaves it (only the level part counts).</summary>
    public void Place(Vector3 lip, Vector3 flow, bool intoPool)
    {
        Transform.Position = lip;
        var level = new Vector3(flow.X, 0f, flow.Z);
        if (level.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(level), Vector3.UnitY);
        Drop = Math.Max(0f, intoPool ? poolDrop : deckDrop);
        if (curtain != null)
        {
            var s = curtain.LocalScale;
            curtain.LocalScale = new Vector3(s.X, Drop, s.Z);
        }
        if (foam != null) foam.LocalPosition = new Vector3(0f, -Drop, foam.LocalPosition.Z);
    }

    public void Show(bool shown)
    {
        IsShown = shown;
        if (curtain != null) curtain.GameObject.SetActive(shown);
        if (foam != null) foam.GameObject.SetActive(shown);
    }
}
