/*
 * Checks the game's texts in English and Simplified Chinese, from the table files to the labels on
 * screen. The first tests work on the tables alone: complete keys, matching placeholders, errors
 * that name the file and key, and characters the font has. The later ones start a game through
 * Boot, change the language, fullscreen or vibration, and read the labels back after some frames.
 * The language choice is kept in Prefs, the vibration switch in the save. The last test needs no
 * game and measures that rewriting a label allocates no memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessarine.Content;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.Platform;
using Tessarine.Tests;
using Tessarine.Util;

namespace Tessarine.Tests.Locale;

public class LocalizationTests
{
    private static string ShippedJson(Language l) => System.IO.File.ReadAllText(System.IO.Path.Combine(TextTables.DefaultFolder, TextTables.FileName(l)));

    [Fact]
    public void The_shipped_tables_hold_every_key_with_a_real_text_in_each_language()
    {
        var tables = TextTables.Load(TextTables.DefaultFolder);
        foreach (var key in TextTables.Keys)
            foreach (var l in TextTables.Languages)
            {
                var text = tables.Get(l, key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} is blank in {l}");
                // A text that only repeats its key is treated as missing.
                Assert.NotEqual(key, text);
            }
        // the two texts that were Chinese before the tables stay exactly as they were
        Assert.Equal("等级{0}", tables.Get(Language.ChineseSimplified, TextKeys.ShopLevel));
        Assert.Equal("等级{0}物品已解锁！", tables.Get(Language.ChineseSimplified, TextKeys.NewItemHeader));
        Assert.Equal("Level {0}", tables.Get(Language.English, TextKeys.ShopLevel));
        Assert.Equal("Level {0} item unlocked!", tables.Get(Language.English, TextKeys.NewItemHeader));
    }

    /// <summary>
    /// Each row names the case, damages the parsed English or Chinese table and gives the start of
    /// the expected message. English is the measure for placeholders: with {0} taken out of the
    /// Chinese text, the message reports [] against [0]. The row with {1} stops early, which is
    /// enough because only the start is compared. In the interpolated strings a doubled brace
    /// stands for a single one.
    /// </summary>
    public static TheoryData<string, Action<JsonObject, JsonObject>, string> BadTables => new()
    {
        { "a key missing", (en, zh) => zh.Remove(TextKeys.Sell), $"texts.zh-Hans.json: key '{TextKeys.Sell}' is missing" },
        { "an unknown key", (en, zh) => en["menu.spare"] = "Spare", "texts.en.json: key 'menu.spare' is not a text the game shows" },
        { "a placeholder lost", (en, zh) => zh[TextKeys.ShopLevel] = "等级", $"texts.zh-Hans.json: key '{TextKeys.ShopLevel}' has the placeholders [] but texts.en.json has [0]" },
        { "a placeholder added", (en, zh) => zh[TextKeys.Sell] = "出售{1}", $"texts.zh-Hans.json: key '{TextKeys.Sell}' has the placeholders [1]" },
        { "a stray brace", (en, zh) => en[TextKeys.Sell] = "SELL {x}", $"texts.en.json: key '{TextKeys.Sell}' has a '{{' that is not a placeholder" },
        { "a number for a text", (en, zh) => zh[TextKeys.Sell] = 5, $"texts.zh-Hans.json: key '{TextKeys.Sell}' must be a text, found 5" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_refused_with_its_file_and_key(string what, Action<JsonObject, JsonObject> damage, string message)
    {
        // The name is there for the test report; the discard marks it as used.
        _ = what;
        // Comments are skipped in the English file, while the Chinese one is parsed with the
        // defaults, under which a comment is an error.
        var en = JsonNode.Parse(ShippedJson(Language.English), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var zh = JsonNode.Parse(ShippedJson(Language.ChineseSimplified))!.AsObject();
        damage(en, zh);
        // Texts and file names belong together by position, so both lists keep English first. The
        // objects are turned back into JSON, so the damage goes through the same parser as a real
        // table.
        var e = Assert.Throws<ContentException>(() => TextTables.Parse([en.ToJsonString(), zh.ToJsonString()], ["texts.en.json", "texts.zh-Hans.json"]));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_table_that_is_not_json_names_its_file()
    {
        // The first table is intact and the second breaks off after a colon, so the message has to
        // name the second. That name comes from the list passed in, not from a file on disk.
        var e = Assert.Throws<ContentException>(() => TextTables.Parse([ShippedJson(Language.English), "{ \"language.name\": "], ["en", "texts.zh-Hans.json"]));
        Assert.StartsWith("texts.zh-Hans.json: not valid JSON", e.Message);
    }

    [Fact]
    public void Every_character_of_every_table_is_in_the_font()
    {
        // Climbs from the test's output folder until a parent holds the charset file. Above the
        // root Parent is null, the loop ends and the next assertion fails.
        var dir = new System.IO.DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "assets", "fonts", "charset.txt"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The newline at the end of the file is dropped, so it does not count as a character of
        // the font. The comparison is by char, so a character stored as a surrogate pair would be
        // checked as two halves.
        var charset = System.IO.File.ReadAllText(System.IO.Path.Combine(dir!.FullName, "assets", "fonts", "charset.txt")).TrimEnd('\n').ToHashSet();
        var tables = TextTables.Shipped;
        // Collects the gaps instead of stopping at the first, so one run lists each missing
        // character once and in order.
        var missing = new SortedSet<char>();
        foreach (var l in TextTables.Languages)
            foreach (var text in tables.Texts(l))
                foreach (char c in text)
                    if (c != '\n' && !charset.Contains(c)) missing.Add(c);
        Assert.True(missing.Count == 0, $"not in assets/fonts/charset.txt (run tools/make-font.py): {string.Concat(missing)}");
    }

    // ---- the language in a running game ----

    private sealed class FakeWindow : IWindowMode
    {
        /// <summary>
        /// Setting this directly leaves Requests alone, which lets a test change the window behind
        /// the settings window's back.
        /// </summary>
        public bool IsFullscreen { get; set; }
        public int Requests;
        public void SetFullscreen(bool on)
        {
            Requests++;
            IsFullscreen = on;
        }
    }

    /// <summary>
    /// A device that can vibrate, for the caption test. Play does nothing, as only CanVibrate
    /// matters there.
    /// </summary>
    private sealed class Motor : IHaptics
    {
        public void Play(HapticPreset preset) { }
        public bool CanVibrate => true;
    }

    /// <summary>
    /// The seed runs before the game starts, so stored preferences are there when the language is
    /// chosen. A caller that passes no haptics gets a CountingHaptics, and one that passes no
    /// window gets a game without a fullscreen mode to switch. Half a second is left for the scene
    /// to settle.
    /// </summary>
    private static TestWorld Boot(Language system = Language.English, Action<TestWorld>? seed = null, IWindowMode? window = null, IHaptics? haptics = null)
    {
        return GameBoot.Start(before: seed, settleSeconds: 0.5f, haptics: haptics ?? new CountingHaptics(), systemLanguage: system, window: window);
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the game that is running now.
    /// </summary>
    private static Text ShopLevel => Tessarine.Game.GameManager.Instance!.MergeSystem!.idleProgress.idleButtonProgress!.levelText!;

    private static Vector2 CentreOf(Transform t) => ((RectTransform)t).CanvasPointAt(new Vector2(0.5f, 0.5f));

    [Fact]
    public void Switching_the_language_rewrites_the_visible_texts_at_once()
    {
        using var w = Boot();
        var language = Localization.Of(w.Scene);
        var goal = HUD.Instance!.GetComponentInChildren<GoalView>(includeInactive: true)!;
        var visitorsButton = HUD.Instance.visitorsZoneButton!.Text!;
        var gold = HUD.Instance.GetComponentInChildren<CurrencyViewGold>(includeInactive: true)!;
        Tessarine.Economy.CurrencyController.Instance!.Gold.Set(123456);
        w.StepSeconds(1.5f);
        Assert.Equal("Level 1", ShopLevel.Value);
        Assert.Equal("Visitors", visitorsButton.Value);
        Assert.Equal("Goal: earn 12k", goal.title!.Value);
        // English shortens by thousands and cuts off the rest: 123456 becomes 123k.
        Assert.Equal("123k", gold.textField!.Value);

        language.SetLanguage(Language.ChineseSimplified);
        // One frame has to be enough for the change to reach the labels.
        w.Step();
        Assert.Equal("等级1", ShopLevel.Value);
        Assert.Equal("游客区", visitorsButton.Value);
        // Chinese counts in units of ten thousand, 万: the goal of 12k becomes 1.2万, and 123456 is
        // 12.3456 units and shows as 12.3万.
        Assert.Equal("目标：赚取1.2万", goal.title.Value);
        Assert.Equal("12.3万", gold.textField.Value);

        // Going back must give the first texts again, so the labels are rebuilt from their figures
        // and not from the text shown before.
        language.SetLanguage(Language.English);
        w.Step();
        Assert.Equal("Level 1", ShopLevel.Value);
        Assert.Equal("Goal: earn 12k", goal.title.Value);
        Assert.Equal("123k", gold.textField.Value);
    }

    [Fact]
    public void The_settings_language_button_toggles_names_the_language_and_saves_the_choice()
    {
        using var w = Boot();
        var settings = SettingsWindow.Instance!;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        var button = settings.languageButton!;
        Assert.Equal("English", button.Text!.Value);

        // This press goes to Chinese and the next one returns to English. The caption is the
        // language's name in that language, and the other texts, such as the sound switch and the
        // shop level, change with it.
        w.Click(CentreOf(button.Transform));
        Assert.Equal(Language.ChineseSimplified, Localization.Of(w.Scene).Language);
        Assert.Equal("简体中文", button.Text.Value);
        Assert.Equal("开", settings.soundsButton!.Text!.Value);
        // The choice is stored as a short code in Prefs, apart from the game's save.
        Assert.Equal("zh-Hans", w.Scene.Prefs.GetString(Localization.PrefsKey, ""));
        Assert.Equal("等级1", ShopLevel.Value);

        w.Click(CentreOf(button.Transform));
        Assert.Equal("English", button.Text.Value);
        Assert.Equal("ON", settings.soundsButton.Text!.Value);
        Assert.Equal("en", w.Scene.Prefs.GetString(Localization.PrefsKey, ""));
    }

    // what prefs.json holds under "language", the system's language, and what shows
    [Theory]
    [InlineData(null, Language.English, Language.English, false)]
    [InlineData(null, Language.ChineseSimplified, Language.ChineseSimplified, false)]
    [InlineData("zh-Hans", Language.English, Language.ChineseSimplified, false)]
    [InlineData("en", Language.ChineseSimplified, Language.English, false)]
    [InlineData("klingon", Language.ChineseSimplified, Language.ChineseSimplified, true)]
    [InlineData("", Language.English, Language.English, true)]
    public void A_saved_choice_wins_over_the_system_and_a_damaged_one_falls_back_with_a_warning(string? saved, Language system, Language shown, bool warns)
    {
        using var w = Boot(system, x =>
        {
            // Null leaves the key out altogether, as on a first start, and no warning is due. A
            // word such as "klingon" is present but names no language, so the system's language is
            // shown and a warning is logged.
            if (saved != null) x.Scene.Prefs.SetString(Localization.PrefsKey, saved);
        });
        Assert.Equal(shown, Localization.Of(w.Scene).Language);
        Assert.Equal(shown == Language.English ? "Level 1" : "等级1", ShopLevel.Value);
        bool warned = w.Scene.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'language'"));
        Assert.Equal(warns, warned);
    }

    [Fact]
    public void A_language_value_of_the_wrong_type_falls_back_too()
    {
        // The system language is Chinese here, so a fallback that always chose English would fail.
        using var w = Boot(Language.ChineseSimplified, x => x.Scene.Prefs.SetInt(Localization.PrefsKey, 3));
        Assert.Equal(Language.ChineseSimplified, Localization.Of(w.Scene).Language);
    }

    [Fact]
    public void The_fullscreen_switch_shows_the_window_as_it_is_on_open_and_flips_it()
    {
        var window = new FakeWindow();
        using var w = Boot(window: window);
        var settings = SettingsWindow.Instance!;
        var button = settings.fullscreenButton!;
        // toggled meanwhile with F11: the switch reads the window, not what it last showed
        window.IsFullscreen = true;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        Assert.True(button.isInteractive);
        Assert.Equal("ON", button.Text!.Value);
        Assert.Same(settings.fullscreenOn, button.IconField!.Sprite);

        w.Click(CentreOf(button.Transform));
        Assert.False(window.IsFullscreen);
        // Exactly one request: opening the window only read the state, and one press asked for one
        // change.
        Assert.Equal(1, window.Requests);
        Assert.Equal("OFF", button.Text.Value);
        Assert.Same(settings.fullscreenOff, button.IconField.Sprite);
    }

    [Fact]
    public void Without_a_window_the_fullscreen_switch_is_greyed_out_and_does_nothing()
    {
        using var w = Boot();
        var settings = SettingsWindow.Instance!;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        var button = settings.fullscreenButton!;
        // The switch stays visible without a window, so the press below lands on it and still has
        // to leave the state alone.
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(button.isInteractive);
        Assert.Equal("OFF", button.Text!.Value);
        w.Click(CentreOf(button.Transform));
        Assert.False(settings.IsFullscreen);
    }

    [Theory]
    [InlineData(false, Language.English, "Vibration: touch devices only")]
    [InlineData(true, Language.English, "Vibration")]
    [InlineData(false, Language.ChineseSimplified, "振动：仅限触屏设备")]
    [InlineData(true, Language.ChineseSimplified, "振动")]
    public void The_vibration_caption_says_when_the_device_cannot_vibrate(bool motor, Language language, string shown)
    {
        // CountingHaptics plays the part of a device without a motor, so the rows with false
        // expect the note.
        using var w = Boot(language, haptics: motor ? new Motor() : new CountingHaptics());
        var settings = SettingsWindow.Instance!;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        // what a player reads: the caption, and the note under it where it shows
        var note = settings.vibroNote!;
        // The note counts only while it is shown. It is joined with the colon of the language, so
        // a row can give the whole line as one text.
        string read = settings.vibroCaption!.text!.Value + (note.GameObject.ActiveInHierarchy ? (language == Language.English ? ": " : "：") + note.text!.Value : "");
        Assert.Equal(shown, read);
        // the switch works all the same, and is saved with the game
        bool before = VibrationController.Instance!.IsVibroEnabled;
        w.Click(CentreOf(settings.vibroButton!.Transform));
        // The old value is passed as the default, so the check also fails when the press stored
        // nothing: with before = true a missing key would read true where false is expected.
        Assert.Equal(!before, w.Scene.Save.GetBool(VibrationController.SaveKey, before));
    }

    [Fact]
    public void Rewriting_a_label_with_figures_allocates_nothing()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var label = w.Rect("Label", canvas.Transform, Vector2.Zero, new Vector2(400f, 80f)).GameObject.AddComponent<Text>();
        var localized = LocalizedText.On(label)!;
        localized.SetKey(TextKeys.VisitorCount, 3, 2);
        Assert.Equal("Lv3 ×2", label.Value);
        // Warms the label up, so that memory set up on first use falls outside the measurement.
        for (int i = 0; i < 10; i++) localized.Refresh();
        // Counts the allocations of this thread alone, so work on other threads does not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The first figure runs from 0 to 6 and starts over, so it differs from round to round
            // and the text really has to be rewritten. Even one small object per round, such as a
            // boxed number, would add up to thousands of bytes and fail the check for 0.
            localized.SetKey(TextKeys.VisitorCount, i % 7, 2);
            localized.Refresh();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
