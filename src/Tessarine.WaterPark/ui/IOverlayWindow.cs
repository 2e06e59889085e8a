using Tessarine.Controls;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>
/// A window over the game's own, such as the testers' menu: the back key closes it first and the tutorial's
/// hints wait while it is open. The testers' menu, a layer above the interface, implements it and is the
/// scene's <see cref="Current"/>.
/// </summary>
public interface IOverlayWindow
{
    /// <summary>The scene's overlay, or null.</summary>
    static IOverlayWindow? Current => Scene.Current?.Services.Get<IOverlayWindow>();

    bool IsOpen { get; }

    /// <summary>The button that closes it, which the back key presses.</summary>
    HyperCasualButton? CloseButton { get; }
}
