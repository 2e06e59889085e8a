using System;
using System.IO;
using System.Numerics;
using System.Text;
using Tessarine.Content.Art;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Util;
using static Tessarine.Content.InterfaceBuilder;

namespace Tessarine.Content;

/// <summary>
/// The level-complete window's leaderboard: a rounded scroll list of rows with a rank pill, a flag and a name,
/// and the player's row laid over it while it scrolls. The other rows' names come from usernames.txt.
/// </summary>
public static class LeaderboardContent
{
    public const string FileName = "usernames.txt";

    /// <summary>Rows in the list: the player ends third from the top, and the rest is there to scroll past.</summary>
    public const int RowCount = 9;

    public static readonly Vector2 Size = new(920f, 760f);

    private const float Inset = 24f, Pad = 16f, RowHeight = 128f, Pitch = 140f;
    private const int FrontSlot = 2;

    private static readonly Color PanelColour = Color.FromHex("#2A5DB0");
    private static readonly Color ListColour = Color.FromHex("#1D4486");
    private static readonly Color RowColour = Color.FromHex("#4FA3F7");
    private static readonly Color PlayerRowColour = Color.FromHex("#FFB938");
    private static readonly Color RankColour = Color.FromHex("#FFE27A");

    /// <summary>The file shipped beside the game's assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Loads the shipped names and builds the leaderboard under <paramref name="parent"/>; throws <see cref="ContentException"/> for a bad names file.</summary>
    public static FakeLeaderboard Build(Scene scene, Transform parent) => Build(scene, parent, Data(LoadNames(DefaultPath)));

    /// <summary>The shipped numbers and art with the given names, one a line.</summary>
    public static LeaderBoardData Data(string usernamesText) => new()
    {
        usernamesText = usernamesText,
        countries = LeaderboardArt.Flags,
        rankUpSprite = LeaderboardArt.RankUp,
        rankUpColor = Color.FromHex("#5BE36B"),
        rankDownSprite = LeaderboardArt.RankDown,
        rankDownColor = Color.FromHex("#FF5C5C"),
        rankCounterAnimationDuration = 1.6f,
        popupAppearDuration = 0.3f,
        popupDisappearDuration = 0.25f,
        // a few thousand players ahead at first, so the climb lasts a good many levels
        minInitialRankPosition = 2500,
        maxInitialRankPosition = 6000,
        rankDecrement = new Vector2Int(12, 140),
    };

    /// <summary>The names file's text, or a <see cref="ContentException"/> saying what is wrong with it.</summary>
    public static string LoadNames(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})");
        }
        return ParseNames(bytes, path);
    }

    /// <summary>Checks the names file: UTF-8 text (a byte order mark is skipped) with at least one name, one a line.</summary>
    public static string ParseNames(byte[] bytes, string fileName)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentException($"{fileName}: not valid UTF-8 text (byte {start + Math.Max(e.Index, 0)}); write the names as plain text, one a line");
        }

        int nul = text.IndexOf('\0');
        if (nul >= 0)
            throw new ContentException($"{fileName}: holds a NUL character on line {LineOf(text, nul)}; it must be plain text, one name a line");
        if (string.IsNullOrWhiteSpace(text))
            throw new ContentException($"{fileName}: holds no names; write one name a line");
        return text;
    }

    private static int LineOf(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++) if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>
    /// Builds the leaderboard, <see cref="Size"/> units, centred in <paramref name="parent"/>: a panel with the
    /// scroll list and its <see cref="RowCount"/> rows, and the player's front row (hidden until a play).
    /// </summary>
    public static FakeLeaderboard Build(Scene scene, Transform parent, LeaderBoardData data)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var root = Rect(scene, "Leaderboard", parent, centre, centre, Vector2.Zero, Size);
        // the rows must be in place before the leaderboard wakes
        root.GameObject.SetActive(false);

        var shadow = Rect(scene, "Shadow", root, centre, centre, new Vector2(0f, -14f), Size + new Vector2(60f));
        AddImage(shadow, UiArt.Shadow, Color.White, sliced: true, raycast: false);
        AddImage(Stretch(scene, "Panel", root), UiArt.RoundedPanel, PanelColour, sliced: true, raycast: false);

        var viewport = Inside(scene, "Viewport", root);
        // the list's own image catches the drags between and under the rows
        AddImage(viewport, UiArt.RoundedPanel, ListColour, sliced: true);
        viewport.GameObject.AddComponent<Mask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var rows = (RectTransform)scene.CreateUIObject("Rows", viewport).Transform;
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = new Vector2(1f, 1f);
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = new Vector2(0f, Pad + RowCount * Pitch);
        rows.AnchoredPosition = Vector2.Zero;
        scroll.Content = rows;

        var items = new FakeLeaderboardItem[RowCount];
        for (int i = 0; i < RowCount; i++) items[i] = Row(scene, rows, $"Row {i + 1}", i, RowColour);

        // over the list, not under its mask, where the player's row stands once the list reaches the top
        var holder = Inside(scene, "Player Row", root);
        var front = Row(scene, holder, "Front Row", FrontSlot, PlayerRowColour);
        front.Transform.LocalScale = new Vector3(1.04f, 1.04f, 1f);
        holder.GameObject.SetActive(false);

        var board = root.GameObject.AddComponent<FakeLeaderboard>();
        board.data = data;
        board.items = items;
        board.frontPlayerItem = front;
        board.scrollRect = scroll;
        root.GameObject.SetActive(true);
        return board;
    }

    private static RectTransform Inside(Scene scene, string name, RectTransform parent)
    {
        var rt = Stretch(scene, name, parent);
        rt.OffsetMin = new Vector2(Inset);
        rt.OffsetMax = new Vector2(-Inset);
        return rt;
    }

    private static FakeLeaderboardItem Row(Scene scene, RectTransform parent, string name, int slot, Color body)
    {
        var top = new Vector2(0.5f, 1f);
        float width = Size.X - 2f * Inset - 2f * Pad;
        var row = Rect(scene, name, parent, top, top, new Vector2(0f, -Pad - slot * Pitch), new Vector2(width, RowHeight));
        var content = Stretch(scene, "Content", row);
        AddImage(content, UiArt.Button, body, sliced: true, raycast: false);

        var left = new Vector2(0f, 0.5f);
        var rankRect = Rect(scene, "Rank", content, left, left, new Vector2(18f, 4f), new Vector2(160f, 92f));
        AddImage(rankRect, UiArt.Pill, RankColour, sliced: true, raycast: false);
        var rankLabelRect = Rect(scene, "Label", rankRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136f, 80f));
        var rankLabel = AddText(rankLabelRect, "0", 54f, Ink, TextAlign.Center, 0f);
        var counter = rankLabelRect.GameObject.AddComponent<Counter>();
        counter.label = rankLabel;

        var iconRect = Rect(scene, "Icon", content, left, left, new Vector2(198f, 4f), new Vector2(LeaderboardArt.FlagWidth, LeaderboardArt.FlagHeight));
        var icon = AddImage(iconRect, null, Color.White, raycast: false);
        icon.PreserveAspect = true;

        var nameRect = Rect(scene, "Name", content, left, left, new Vector2(318f, 6f), new Vector2(width - 318f - 24f, 84f));
        var username = AddText(nameRect, "", 56f, Color.White, TextAlign.Left, 5f);

        var item = row.GameObject.AddComponent<FakeLeaderboardItem>();
        item.content = content.GameObject;
        item.icon = icon;
        item.username = username;
        item.rankCounter = counter;
        return item;
    }
}
