using System;
using Tessarine.Util;

namespace Tessarine.Platform;

/// <summary>
/// The interface language the system asks for. On Linux and macOS the first set of LC_ALL, LC_MESSAGES and
/// LANG decides (the POSIX order); on Windows the user's interface culture. Chinese written in simplified
/// characters (zh, zh_CN, zh_SG, zh_Hans, zh-Hans-…) gives Simplified Chinese; traditional Chinese (zh_TW,
/// zh_HK, zh_MO, zh_Hant) and everything else, C and POSIX included, gives English.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] posixVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The language for this machine: <paramref name="environment"/> reads a variable (null when unset),
    /// <paramref name="uiCulture"/> is the Windows user's interface culture name ("zh-CN").</summary>
    public static Language Detect(Func<string, string?> environment, bool isWindows, string? uiCulture)
    {
        if (isWindows) return FromLocale(uiCulture);
        foreach (var name in posixVariables)
        {
            string? value = environment(name);
            // an empty variable counts as unset, as the C library reads it
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return Language.English;
    }

    /// <summary>The running machine's language.</summary>
    public static Language Detect() => Detect(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
        System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>A locale name ("zh_CN.UTF-8", "zh-Hans-CN", "en_GB@euro") as a language of the game.</summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Language.English;
        // the language and its script or region, without ".UTF-8" or "@modifier"
        int end = locale.IndexOfAny(new[] { '.', '@' });
        var name = (end < 0 ? locale : locale[..end]).Replace('-', '_');
        var parts = name.Split('_');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return Language.English;
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i].ToUpperInvariant();
            if (p is "HANS" or "CN" or "SG" or "MY") return Language.ChineseSimplified;
            if (p is "HANT" or "TW" or "HK" or "MO") return Language.English;
        }
        // plain "zh" is read as the mainland's written form
        return Language.ChineseSimplified;
    }
}
