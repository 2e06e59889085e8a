using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Game;

/// <summary>The switch that lets pointer presses and releases on the scene reach the merge board.</summary>
public sealed class PlayerController : Behaviour
{
    public static PlayerController? Inctance { get => Scene.Current?.Services.Get<PlayerController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>Board input is processed only while true.</summary>
    public bool IsEnabled = true;

    protected override void Awake() => Inctance = this;

    protected override void OnDestroy()
    {
        if (Inctance == this) Inctance = null;
    }

    // The clock stops with the focus: the board settles first, so nothing is left half-way.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) GameManager.Instance?.MergeSystem?.SettleForPause();
    }

    protected override void Update()
    {
        if (!IsEnabled) return;
        var input = InputController.Instance;
        var board = GameManager.Instance?.MergeSystem;
        if (input == null || board == null) return;
        if (input.GetPointerDownOnScene) board.TryPickItem();
        else if (input.GetPointerUp) board.TryDropItem();
    }
}
