/*
 * Pins the look of the procedural art by comparing a hash of each sprite's pixels with a stored
 * value. Sprites maps a name to a factory, Checksums maps the same names to expected strings, and
 * Checksum turns the factory's result into such a string. One test compares the pixels and the
 * other keeps the two tables in step, so an added sprite needs an entry in both. The tables and
 * Checksum are internal or public because ArtPainterTests uses them as well.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Security.Cryptography;
using Tessarine.Content.Art;
using Tessarine.Content;
using Tessarine.Engine;

namespace Tessarine.Tests.Content.Art;

/// <summary>
/// Every procedural sprite against a checksum of its pixels taken when the art was drawn by a plain
/// whole-canvas loop, so a faster painter cannot change what the player sees by a single byte.
/// </summary>
public class ArtPixelsTests
{
    /// <summary>
    /// The values are factories, so filling this table draws nothing and a sprite is requested when
    /// its own test case runs. They return arrays because one entry, Flags, covers a whole set of
    /// sprites. The gauge arc has no ready-made property, so its entry fixes the arguments;
    /// changing any size, angle, zone or colour here changes the pixels and calls for a new
    /// checksum.
    /// </summary>
    internal static readonly Dictionary<string, Func<Sprite[]>> Sprites = new()
    {
        ["RoundedPanel"] = () => [UiArt.RoundedPanel],
        ["Button"] = () => [UiArt.Button],
        ["Pill"] = () => [UiArt.Pill],
        ["Circle"] = () => [UiArt.Circle],
        ["Coin"] = () => [UiArt.Coin],
        ["Gem"] = () => [UiArt.Gem],
        ["Gear"] = () => [UiArt.Gear],
        ["Loader"] = () => [UiArt.Loader],
        ["MergeIcon"] = () => [UiArt.MergeIcon],
        ["SpeedIcon"] = () => [UiArt.SpeedIcon],
        ["Shadow"] = () => [UiArt.Shadow],
        ["Lock"] = () => [UiArt.Lock],
        ["Finger"] = () => [UiArt.Finger],
        ["SplashRing"] = () => [UiArt.SplashRing],
        ["CompletedRibbon"] = () => [CompletedArt.Ribbon],
        ["CompletedRays"] = () => [CompletedArt.Rays],
        ["ChestClosed"] = () => [CompletedArt.ChestClosed],
        ["ChestOpen"] = () => [CompletedArt.ChestOpen],
        ["GaugeArrow"] = () => [GaugeArt.Arrow],
        ["GaugeArc"] = () => [GaugeArt.Arc(860, 360, new Vector2(60, 290), new Vector2(800, 290), 200f, 42f, new[]
        {
            new GaugeArt.Zone(0f, 0.2f, new Color(0.2f, 0.5f, 0.9f)),
            new GaugeArt.Zone(0.2f, 0.4f, new Color(1f, 0.8f, 0.2f)),
            new GaugeArt.Zone(0.4f, 0.6f, new Color(0.3f, 0.8f, 0.3f)),
            new GaugeArt.Zone(0.6f, 0.8f, new Color(1f, 0.8f, 0.2f)),
            new GaugeArt.Zone(0.8f, 1f, new Color(0.2f, 0.5f, 0.9f)),
        })],
        ["GoalFlag"] = () => [GoalArt.Flag],
        ["Flags"] = () => LeaderboardArt.Flags,
        ["RankUp"] = () => [LeaderboardArt.RankUp],
        ["RankDown"] = () => [LeaderboardArt.RankDown],
        ["MenuRibbon"] = () => [MenuArt.Ribbon],
        ["Play"] = () => [MenuArt.Play],
        ["Close"] = () => [MenuArt.Close],
        ["VibroOn"] = () => [MenuArt.VibroOn],
        ["VibroOff"] = () => [MenuArt.VibroOff],
        ["SoundsOn"] = () => [MenuArt.SoundsOn],
        ["SoundsOff"] = () => [MenuArt.SoundsOff],
        ["Restart"] = () => [MenuArt.Restart],
        ["SwimRing"] = () => [MenuArt.SwimRing],
        ["Wave"] = () => [MenuArt.Wave],
        ["ShadeTop"] = () => [MenuArt.ShadeTop],
        ["ShadeBottom"] = () => [MenuArt.ShadeBottom],
        ["NewItemRays"] = () => [NewItemArt.Rays],
        ["Glow"] = () => [NewItemArt.Glow],
        ["Clock"] = () => [WelcomeArt.Clock],
    };

    /// <summary>
    /// Each value is the width and height of the sprites in order, then sixteen hex digits of one
    /// hash over all their pixels. The string is compared exactly, so the single space after every
    /// size matters, and Flags repeats its size once per flag.
    /// </summary>
    public static TheoryData<string, string> Checksums => new()
    {
        { "RoundedPanel", "128x128 672F7B49526947C4" },
        { "Button", "128x144 868A8DE1ADB3E98A" },
        { "Pill", "192x96 1F668B010DA95296" },
        { "Circle", "128x128 42DDB811781D8080" },
        { "Coin", "128x128 D000054116C81315" },
        { "Gem", "128x128 7248E364593ECD12" },
        { "Gear", "128x128 7B916804A11971EE" },
        { "Loader", "128x128 A08B47E7E53954FE" },
        { "MergeIcon", "128x128 62DB151E4CEC4064" },
        { "SpeedIcon", "128x128 886301E923AF6553" },
        { "Shadow", "128x128 177E8FE12C254CD4" },
        { "Lock", "128x128 1D0D53AB7824D2D4" },
        { "Finger", "128x160 5093F86ED8C04D54" },
        { "SplashRing", "128x128 A23065D2D13C746D" },
        { "CompletedRibbon", "480x220 E183336A457FD0D6" },
        { "CompletedRays", "512x512 37DF9CAB26592EAF" },
        { "ChestClosed", "440x460 D6C39B89201C40E8" },
        { "ChestOpen", "440x460 32BF10D9ACE87AFB" },
        { "GaugeArrow", "96x136 F1BC160D4718B7FA" },
        { "GaugeArc", "860x360 68A60145D6689601" },
        { "GoalFlag", "128x128 E85122C4BD4BE7A2" },
        { "Flags", "96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 96x64 7B7D51F5B14288EE" },
        { "RankUp", "96x64 4399D5C1FB1A38E1" },
        { "RankDown", "96x64 22402B054CF03D5E" },
        { "MenuRibbon", "840x200 FBC11534A49C4343" },
        { "Play", "128x128 694EDC61A69E5775" },
        { "Close", "128x128 5FE9A106AE2B87C1" },
        { "VibroOn", "128x128 C27972D3F37AEBE1" },
        { "VibroOff", "128x128 829BA78E2AFEFF22" },
        { "SoundsOn", "128x128 9A6BB2264BD76E83" },
        { "SoundsOff", "128x128 858E64236943EB13" },
        { "Restart", "128x128 E525D1A6EC041777" },
        { "SwimRing", "256x256 50590F7438EFB15F" },
        { "Wave", "960x110 1CADB875FC8EE225" },
        { "ShadeTop", "4x128 6D6D83C7C765FBA1" },
        { "ShadeBottom", "4x128 2F5FAC4CFBF78155" },
        { "NewItemRays", "512x512 96E67EEDB656E8DA" },
        { "Glow", "256x256 F7044EE71E3EFA7D" },
        { "Clock", "260x260 5D979D0352DF8D84" },
    };

    [Theory]
    [MemberData(nameof(Checksums))]
    public void Every_sprite_keeps_its_pixels(string name, string checksum)
    {
        // A name that is in Checksums but not in Sprites makes the lookup throw, which fails that
        // case. The opposite gap, a sprite without a checksum, would go unnoticed here because no
        // case would run for it.
        Assert.Equal(checksum, Checksum(Sprites[name]()));
    }

    [Fact]
    public void Every_sprite_has_a_checksum()
    {
        var named = new HashSet<string>();
        foreach (var row in Checksums) named.Add((string)row[0]);
        // Comparing sets finds a name missing on either side, while the order of the two tables
        // does not matter. A name listed twice in Checksums collapses into one and is not reported
        // here.
        Assert.Equal(new SortedSet<string>(Sprites.Keys), new SortedSet<string>(named));
    }

    /// <summary>
    /// All sprites feed one running hash in array order, so swapping two flags changes the result
    /// even if their pixels stay the same. The sizes are kept outside the hash as plain text: a
    /// 96x64 and a 64x96 sprite with equal bytes still differ, and a failure shows at a glance
    /// whether the size or the drawing changed.
    /// </summary>
    internal static string Checksum(Sprite[] sprites)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var size = "";
        foreach (var s in sprites)
        {
            size += $"{s.Width}x{s.Height} ";
            sha.AppendData(s.Pixels);
        }
        // The first 8 of the 32 hash bytes are kept, which gives 16 hex digits, as in "128x128 "
        // followed by the digits.
        return size + Convert.ToHexString(sha.GetHashAndReset(), 0, 8);
    }
}
