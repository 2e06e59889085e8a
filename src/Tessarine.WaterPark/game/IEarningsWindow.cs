using Tessarine.Engine;

namespace Tessarine.Game;

/// <summary>
/// The window that shows and pays what the park earned while the player was away. The earnings decide when it
/// may open; the interface's welcome-back window implements it and is the scene's <see cref="Current"/>.
/// </summary>
public interface IEarningsWindow
{
    /// <summary>The scene's window, or null before it wakes and after it is destroyed.</summary>
    static IEarningsWindow? Current => Scene.Current?.Services.Get<IEarningsWindow>();

    bool IsOpen { get; }

    /// <summary>Opens on an offer of <paramref name="gold"/> for <paramref name="seconds"/> away.</summary>
    void Show(double seconds, ulong gold);
}
