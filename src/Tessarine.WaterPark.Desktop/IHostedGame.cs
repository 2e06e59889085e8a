using System;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>What the desktop loop needs of the game it runs.</summary>
internal interface IHostedGame
{
    Scene Scene { get; }
    void Frame(float unscaledDelta, Action? render);
    void SetFocus(bool hasFocus);
    void Shutdown();
    GameStats Stats { get; }
    Interface.PointerLook PointerLook { get; }
}
