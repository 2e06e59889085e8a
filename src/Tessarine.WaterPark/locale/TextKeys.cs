/*
 * Names the texts by constant strings, so a caller's misspelt name fails to compile instead of
 * missing in a table. A caller hands a key to Localization.Get or Format, or to
 * LocalizedText.SetKey, and these look it up in the table of the language on show. LocalizedText
 * keeps the key and looks it up again when the language changes. The string is what ties a
 * constant to its text: renaming a constant leaves the tables alone, while changing its string
 * needs the same change in each of them. No key may be empty, because LocalizedText takes an empty
 * key as a label to leave untouched.
 */
namespace Tessarine.Locale;

/// <summary>
/// The key of every text the player reads. Each language table (content/texts.*.json) must hold exactly these;
/// {0} and {1} in a text are filled in by its owner.
/// </summary>
public static class TextKeys
{
    public const string LanguageName = "language.name";

    public const string On = "common.on";
    public const string Off = "common.off";
    public const string Claim = "common.claim";
    public const string Max = "common.max";
    public const string LevelTitle = "level.title";
    public const string BonusLevel = "level.bonus";

    public const string LoadingTitle = "loading.title";
    public const string Loading = "loading.text";

    public const string MenuLogo = "menu.logo";
    public const string MenuSubtitle = "menu.subtitle";
    public const string TapToPlay = "menu.tapToPlay";

    public const string SettingsTitle = "settings.title";
    public const string Vibration = "settings.vibration";
    public const string VibrationTouchOnly = "settings.vibrationTouchOnly";
    public const string Sound = "settings.sound";
    public const string Fullscreen = "settings.fullscreen";
    public const string LanguageCaption = "settings.language";

    public const string GameOverTitle = "gameover.title";
    public const string GameOverMessage = "gameover.message";
    public const string TryAgain = "gameover.tryAgain";

    /// <summary>
    /// The string differs from the constant's name here, as in several others, so search the tables
    /// for the string.
    /// </summary>
    public const string Complete = "completed.cheer";
    public const string ClaimTimes = "completed.claimTimes";
    public const string ChestTitle = "completed.chestTitle";
    public const string ChestHint = "completed.chestHint";
    public const string LeaderboardYou = "leaderboard.you";

    public const string WelcomeTitle = "welcome.title";
    public const string WelcomeLead = "welcome.lead";
    public const string WelcomeNote = "welcome.note";
    public const string ShareHalf = "welcome.shareHalf";
    public const string ShareQuarter = "welcome.shareQuarter";
    public const string ShareAll = "welcome.shareAll";
    public const string SharePercent = "welcome.sharePercent";

    public const string Minutes = "time.minutes";
    public const string Hours = "time.hours";
    /// <summary>
    /// LocalizedText.SetKey(key, 2, 5) would offer "2" for {0} and "5" for {1}, in that order and
    /// without zero padding; a word argument over 64 characters is written as nothing.
    /// </summary>
    public const string HoursMinutes = "time.hoursMinutes";

    public const string VisitorsZone = "hud.visitors";
    public const string BoardZone = "hud.board";
    public const string Sell = "board.sell";
    public const string ShopLevel = "board.shopLevel";
    public const string BoardFull = "board.full";
    public const string RefusedLocked = "board.refusedLocked";
    public const string RefusedNotSameLevel = "board.refusedNotSameLevel";
    public const string NewItemHeader = "newItem.header";

    public const string NeedThreeAlike = "visitors.needThreeAlike";
    public const string NoVisitors = "visitors.none";
    /// <summary>
    /// Numbers passed as long are written in invariant digits without grouping, so 12000 gives
    /// "12000" in either language.
    /// </summary>
    public const string VisitorCount = "visitors.count";
    public const string MaxSpeed = "visitors.maxSpeed";
    public const string MergeButton = "visitors.mergeButton";
    public const string SpeedButton = "visitors.speedButton";
    public const string OpenPath = "building.openPath";
    public const string AddVisitor = "building.addVisitor";
    public const string PathFull = "building.pathFull";
    public const string Finish = "park.finish";

    public const string Goal = "goal.title";
    public const string GoalEarn = "goal.earn";
    public const string GoalMet = "goal.met";
    public const string GoalCompleted = "goal.completed";

    public const string TutorialBuy = "tutorial.buy";
    public const string TutorialMerge = "tutorial.merge";
    public const string TutorialVisitors = "tutorial.visitors";
    /// <summary>
    /// Ends like OpenPath's "building.openPath", but keys are passed whole, so the two texts are
    /// worded independently.
    /// </summary>
    public const string HintOpenPath = "hint.openPath";
    public const string HintMergeVisitors = "hint.mergeVisitors";
    public const string HintSpeed = "hint.speed";
    public const string HintSell = "hint.sell";
    public const string HintCrate = "hint.crate";

    public const string SaveFailed = "save.failed";
}
