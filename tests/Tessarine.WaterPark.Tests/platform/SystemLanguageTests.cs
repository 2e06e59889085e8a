/*
 * Checks which language the game picks from the system's settings: three environment variables on
 * POSIX systems, the user interface culture on Windows. Detect receives the variable lookup, the
 * platform flag and the culture as arguments, so both branches run on any machine without touching
 * its real environment.
 */
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Tests.Platform;

/// <summary>
/// Script or region decides for Chinese: plain zh, CN, SG and Hans give the simplified language,
/// while TW, HK and Hant fall back to English, as other languages do.
/// </summary>
public class SystemLanguageTests
{
    // LC_ALL, LC_MESSAGES, LANG as set (null: unset), and the language the game shows
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", Language.ChineseSimplified)]
    [InlineData(null, null, "zh_CN", Language.ChineseSimplified)]
    [InlineData(null, null, "zh_SG.UTF-8", Language.ChineseSimplified)]
    [InlineData(null, null, "zh_Hans", Language.ChineseSimplified)]
    [InlineData(null, null, "zh", Language.ChineseSimplified)]
    [InlineData(null, null, "zh_TW.UTF-8", Language.English)]
    [InlineData(null, null, "zh_HK", Language.English)]
    [InlineData(null, null, "zh_Hant_TW", Language.English)]
    [InlineData(null, null, "en_GB.UTF-8", Language.English)]
    [InlineData(null, null, "C", Language.English)]
    [InlineData(null, null, "POSIX", Language.English)]
    [InlineData(null, null, "", Language.English)]
    [InlineData(null, null, null, Language.English)]
    [InlineData(null, null, "de_DE@euro", Language.English)]
    // the first one set wins, an empty one counts as unset
    [InlineData("C", null, "zh_CN.UTF-8", Language.English)]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "en_US.UTF-8", Language.ChineseSimplified)]
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", Language.ChineseSimplified)]
    [InlineData("", "en_US.UTF-8", "zh_CN.UTF-8", Language.English)]
    [InlineData("", "", "zh_CN.UTF-8", Language.ChineseSimplified)]
    public void Posix_systems_read_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, Language expected)
    {
        // An unset variable is stored as null, which is also what the lookup returns for a name
        // not in the table.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The culture is Chinese in every row, so a row expecting English fails if the culture is
        // consulted here.
        Assert.Equal(expected, SystemLanguage.Detect(name => env.GetValueOrDefault(name), isWindows: false, uiCulture: "zh-CN"));
    }

    [Theory]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-Hans-SG", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.English)]
    [InlineData("en-US", Language.English)]
    [InlineData("", Language.English)]
    public void Windows_reads_the_user_interface_culture_and_ignores_the_variables(string culture, Language expected)
    {
        // Every variable name yields a Chinese locale, so the English rows fail if the environment
        // is read on Windows.
        Assert.Equal(expected, SystemLanguage.Detect(_ => "zh_CN.UTF-8", isWindows: true, uiCulture: culture));
    }
}
