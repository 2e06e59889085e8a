using System;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Locale;

/// <summary>
/// The scene's language: the texts of the one on show, by key, and the signal that it changed, which every
/// label and every owner of a composed text answers by writing itself again. One per scene, beside the
/// managers; components find it with <see cref="Of"/>.
/// </summary>
public sealed class Localization : Behaviour
{
    /// <summary>Player-preferences key of the chosen language: "en" or "zh-Hans"; absent, the system's language shows.</summary>
    public const string PrefsKey = "language";

    /// <summary>The tables; the shipped ones when not set.</summary>
    public TextTables? tables;

    /// <summary>What the system's settings ask for, used while the player has chosen nothing (or something unreadable).</summary>
    public Language systemLanguage = Language.English;

    private Language language;
    private bool started;

    /// <summary>Raised after the language changed, once every text reads the new one.</summary>
    public GameEvent Changed { get; } = new();

    public TextTables Tables => tables ??= TextTables.Shipped;

    public Language Language
    {
        get
        {
            EnsureStarted();
            return language;
        }
    }

    /// <summary>The scene's language service, made on the spot (the system's language, nothing saved) in a scene built without one.</summary>
    public static Localization Of(Scene scene) =>
        scene.FindObjectOfType<Localization>() ?? scene.CreateObject("Localization").AddComponent<Localization>();

    protected override void Awake() => EnsureStarted();

    // read on first use too: a label may wake before this component does
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        language = ReadChoice(Scene.Prefs, systemLanguage, Scene.Log);
    }

    /// <summary>The saved choice, else the system's language; an unreadable choice falls back to the system's with a warning.</summary>
    public static Language ReadChoice(Preferences prefs, Language system, Log log)
    {
        if (!prefs.HasKey(PrefsKey)) return system;
        string code = prefs.GetString(PrefsKey, "");
        if (TextTables.TryParseCode(code, out var chosen)) return chosen;
        log.Warning($"prefs.json: '{PrefsKey}' is '{code}', not a language the game has (en, zh-Hans); showing the system's language, {TextTables.Code(system)}");
        return system;
    }

    /// <summary>The text of a key in the language on show.</summary>
    public string Get(string key) => Tables.Get(Language, key);

    /// <summary>A text with its placeholders filled in, as a new string: for texts composed once, not every frame.</summary>
    public string Format(string key, string arg0, string arg1 = "") => TextTables.Format(Get(key), arg0, arg1);

    public string Format(string key, long arg0) => Format(key, arg0.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows another language everywhere at once and keeps the choice in the player preferences.</summary>
    public void SetLanguage(Language value)
    {
        EnsureStarted();
        Scene.Prefs.SetString(PrefsKey, TextTables.Code(value));
        if (value == language) return;
        language = value;
        Changed.Invoke();
    }

    /// <summary>The next language of the settings' switch (with two, the other one).</summary>
    public void Next()
    {
        var all = TextTables.Languages;
        int i = 0;
        while (i < all.Count && all[i] != Language) i++;
        SetLanguage(all[(i + 1) % all.Count]);
    }
}
