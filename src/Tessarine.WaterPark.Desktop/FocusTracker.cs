using System;

namespace Tessarine.Desktop;

/// <summary>
/// Turns the window's focus into the game's focus notifications, only on changes. A window that has
/// never had focus (Xvfb without a window manager never gives it) reports no loss.
/// </summary>
internal sealed class FocusTracker
{
    private bool reported = true;
    private bool hadFocus;

    public void Update(bool focused, Action<bool> notify)
    {
        if (focused) hadFocus = true;
        if (focused == reported || !hadFocus) return;
        reported = focused;
        notify(focused);
    }
}
