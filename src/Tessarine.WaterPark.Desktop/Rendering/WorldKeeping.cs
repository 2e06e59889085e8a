namespace Tessarine.Desktop.Rendering;

/// <summary>
/// When a frame starts from the opaque world kept aside and when it keeps one. The copy holds the world of the
/// record it was kept under, so any change of record makes it useless; it is kept once the world has stayed the
/// same for two frames, since a piece that moves every other frame (an animation held for two) would otherwise
/// cost a copy every other frame that is never used.
/// </summary>
internal sealed class WorldKeeping
{
    private int restFrames;
    private bool kept;

    /// <summary>This frame's part, given whether its world record is the last frame's.</summary>
    public (bool Restore, bool Keep) Next(bool atRest)
    {
        if (!atRest)
        {
            restFrames = 0;
            kept = false;
            return (false, false);
        }
        restFrames++;
        if (kept) return (true, false);
        if (restFrames < 2) return (false, false);
        kept = true;
        return (false, true);
    }
}
