using System.Globalization;
using Tessarine.Controls;
using Tessarine.Util;

namespace Tessarine.Economy;

/// <summary>An upgrade button with a progress bar, such as the board's item purchase: "3 / 10" and a bar 30 % full.</summary>
public class IdleButtonProgress : IdleButton
{
    public ProgressBar? progressBar;

    public void SetProgress(int current, int max)
    {
        if (progressBar == null) return;
        progressBar.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current, max);
        // nothing left to reach counts as full rather than dividing by zero
        float fill = max > 0 ? Utilities.Normalize(current, 0, max, false, true) : 1f;
        progressBar.UpdateFillNow(fill);
    }
}
