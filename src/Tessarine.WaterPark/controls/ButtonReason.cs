using Tessarine.Engine;
using Tessarine.Locale;

namespace Tessarine.Controls;

/// <summary>
/// A small tag beside a button that says why it is greyed out when the reason is not its price ("Board full").
/// It is not one of the button's tinted parts, so it stays legible while the button is grey.
/// </summary>
public sealed class ButtonReason : Behaviour
{
    /// <summary>The tag shown and hidden; this component's own object when not set.</summary>
    public GameObject? tag;

    public Text? label;

    public bool IsShown => (tag ?? GameObject).ActiveSelf;

    public string Reason => label?.Value ?? "";

    private LocalizedText? localized;

    /// <summary>Shows a text of the language tables, which follows the language while it shows.</summary>
    public void ShowKey(string key)
    {
        // asked every frame by some owners: nothing is rewritten while the key stays
        localized ??= LocalizedText.On(label);
        if (localized != null && localized.key != key) localized.SetKey(key);
        var go = tag ?? GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
    }

    /// <summary>Shows a text composed by the caller.</summary>
    public void Show(string reason)
    {
        if (localized != null) localized.key = "";
        if (label != null && label.Value != reason) label.Value = reason;
        var go = tag ?? GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
    }

    public void Hide()
    {
        var go = tag ?? GameObject;
        if (go.ActiveSelf) go.SetActive(false);
    }
}
