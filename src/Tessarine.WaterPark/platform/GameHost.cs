using System;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Platform;

/// <summary>
/// The game as a host sees it: one scene built from the game's content, stepped a frame at a time,
/// told about focus, and shut down once (which saves, as a phone's focus loss does).
/// </summary>
public sealed class GameHost
{
    private bool shutDown;

    public Scene Scene { get; }

    /// <summary>Builds the scene and loads the saved game. Throws <see cref="ContentException"/> for bad content.</summary>
    public GameHost(GameHostOptions options)
    {
        Scene = new Scene(options.Seed);
        Scene.Screen.Width = options.ScreenWidth;
        Scene.Screen.Height = options.ScreenHeight;
        if (options.SaveDirectory != null) Scene.UseSaveDirectory(options.SaveDirectory);
        var balance = Balance.Load(options.BalancePath ?? Balance.DefaultPath);
        GameScene.Build(Scene, balance, options.Sdk);
    }

    /// <summary>One game frame.</summary>
    public void Frame(float unscaledDelta, Action? render = null) => Scene.Frame(unscaledDelta, render);

    /// <summary>Focus lost (also minimised) or regained; the game saves when it loses focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (shutDown) return;
        Scene.SetApplicationFocus(hasFocus);
    }

    /// <summary>Raises focus lost so the game saves, then closes the log. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        if (Scene.HasFocus) Scene.SetApplicationFocus(false);
        shutDown = true;
        Scene.Log.Close();
    }

    public GameStats Stats
    {
        get
        {
            var gold = CurrencyController.Instance?.Gold;
            return new GameStats(0, 0, gold?.Amount ?? 0, gold?.TotalAdded ?? 0);
        }
    }
}
