using Tessarine.Engine;

namespace Tessarine.Game;

/// <summary>The switch that lets pointer presses and releases on the scene reach the merge board.</summary>
public sealed class PlayerController : Behaviour
{
    public static PlayerController? Inctance { get; private set; }

    /// <summary>Board input is processed only while true.</summary>
    public bool IsEnabled = true;

    protected override void Awake() => Inctance = this;

    protected override void OnDestroy()
    {
        if (Inctance == this) Inctance = null;
    }
}
