namespace Tessarine.Util;

/// <summary>The languages the interface is written in; one shows at a time.</summary>
public enum Language
{
    English,
    ChineseSimplified,
}
