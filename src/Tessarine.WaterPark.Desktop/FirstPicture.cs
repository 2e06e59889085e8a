using System.Threading;

namespace Tessarine.Desktop;

/// <summary>The hand-over of the first frame's picture from the game's thread to the window's.</summary>
internal sealed class FirstPicture
{
    // set by the request, or by the end of a start that never asks
    private readonly ManualResetEventSlim asked = new();
    private readonly ManualResetEventSlim drawn = new();
    private DesktopApp? asking;
    private volatile bool refused;

    /// <summary>The game's thread, in its first render step: waits until the picture is drawn (or will never be).</summary>
    public void Request(DesktopApp app)
    {
        if (refused) return;
        asking = app;
        asked.Set();
        drawn.Wait();
    }

    /// <summary>Whether the game's thread has asked for its picture (or ended its start without asking).</summary>
    public bool Asked => asked.IsSet;

    /// <summary>The game's thread, its start over (asked or not, finished or failed).</summary>
    public void StartEnded() => asked.Set();

    /// <summary>The window's thread: the game asking for its picture, or null when the game's start ended without asking.</summary>
    public DesktopApp? WaitForRequest()
    {
        asked.Wait();
        return asking;
    }

    public void Drawn() => drawn.Set();

    /// <summary>No window: the game's first render step returns without a picture.</summary>
    public void Refuse()
    {
        refused = true;
        drawn.Set();
    }
}
