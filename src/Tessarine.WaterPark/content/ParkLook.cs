/*
 * Describes how one park differs from the next as init-only values, with four ready-made looks and
 * two arrays that order them for play. ParkTemplate.Build takes one look, names the level's root
 * after it and passes the same instance to the builders of the board, slides, visitors and
 * scenery, so a level stays in one palette. SceneryBuilder reads just the scenery kind and the
 * seed.
 */
using Tessarine.Engine;

namespace Tessarine.Content;

/// <summary>What sets one park level apart from another: the deck, the buildings, the pools and the scenery around them.</summary>
public sealed record ParkLook
{
    /// <summary>
    /// SceneryBuilder.Build switches on this without a default case, so a new value needs its own
    /// case there, or its trees stay empty objects.
    /// </summary>
    public enum Scenery { Orchard, Palms, Pines, Blossom }

    public required string Name { get; init; }
    public required Color Deck { get; init; }
    public required Color Rim { get; init; }
    public required Color PoolEdge { get; init; }
    public required Color Walkway { get; init; }
    public required Color Roof { get; init; }
    /// <summary>
    /// An array, so record equality compares it by reference, and a copy made using "with" shares
    /// the same colours.
    /// </summary>
    public required Color[] Huts { get; init; }
    public required Scenery Trees { get; init; }
    /// <summary>Seeds the scatter of the scenery, so each park keeps its own layout from run to run.</summary>
    public required int Seed { get; init; }

    /// <summary>
    /// Static fields initialise in textual order, so each look must stay above the Starting and
    /// Random arrays that list it; declared below them, it would enter its array as null.
    /// </summary>
    public static readonly ParkLook SunnyCove = new()
    {
        Name = "Sunny Cove",
        Deck = Color.FromHex("#E3C48F"),
        Rim = Color.FromHex("#C7935A"),
        PoolEdge = Color.FromHex("#F4F1E8"),
        Walkway = Color.FromHex("#E8D7B0"),
        Roof = Color.FromHex("#F5F0E6"),
        Huts = new[] { Color.FromHex("#FF8A65"), Color.FromHex("#4FC3F7"), Color.FromHex("#FFD54F"), Color.FromHex("#BA68C8") },
        Trees = Scenery.Orchard,
        Seed = 7,
    };

    public static readonly ParkLook PalmLagoon = new()
    {
        Name = "Palm Lagoon",
        Deck = Color.FromHex("#F3E4BE"),
        Rim = Color.FromHex("#D8B57A"),
        PoolEdge = Color.FromHex("#FFFFFF"),
        Walkway = Color.FromHex("#F6EBCF"),
        Roof = Color.FromHex("#2FA88A"),
        Huts = new[] { Color.FromHex("#FF6F91"), Color.FromHex("#FFC75F"), Color.FromHex("#00C9A7"), Color.FromHex("#4D8DF7") },
        Trees = Scenery.Palms,
        Seed = 21,
    };

    public static readonly ParkLook PineCreek = new()
    {
        Name = "Pine Creek",
        Deck = Color.FromHex("#CFA774"),
        Rim = Color.FromHex("#8E6239"),
        PoolEdge = Color.FromHex("#D9D4C7"),
        Walkway = Color.FromHex("#CDBB94"),
        Roof = Color.FromHex("#B5523B"),
        Huts = new[] { Color.FromHex("#E9C46A"), Color.FromHex("#8AB17D"), Color.FromHex("#F4A261"), Color.FromHex("#7FB7BE") },
        Trees = Scenery.Pines,
        Seed = 33,
    };

    public static readonly ParkLook BlossomBay = new()
    {
        Name = "Blossom Bay",
        Deck = Color.FromHex("#EDC9A8"),
        Rim = Color.FromHex("#C98B6B"),
        PoolEdge = Color.FromHex("#FBE7DC"),
        Walkway = Color.FromHex("#F2DCC8"),
        Roof = Color.FromHex("#FFFFFF"),
        Huts = new[] { Color.FromHex("#F28AB2"), Color.FromHex("#9A8CFF"), Color.FromHex("#FFB86B"), Color.FromHex("#5EC8E5") },
        Trees = Scenery.Blossom,
        Seed = 45,
    };

    /// <summary>Played once, in order, as a new park opens.</summary>
    public static readonly ParkLook[] Starting = { SunnyCove, PalmLagoon };

    /// <summary>Played afterwards in shuffled rounds.</summary>
    public static readonly ParkLook[] Random = { PineCreek, BlossomBay };
}
