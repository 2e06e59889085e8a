/*
 * Boots the whole game with a chosen language and three saved pieces, then plays drags through the
 * pointer and reads the texts that appear. Boot prepares the world, Drag turns world positions
 * into pointer frames, and Shown collects the pop-ups still playing. One test covers drops the
 * board refuses, the other a sale, from hovering over the pad to the Gold paid.
 */
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Util;

namespace Tessarine.Tests.Merge;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;

// What the real board says back to a drop: the reason for a refusal, and the sell pads' price and proceeds.
public class BoardWordsTests
{
    private static TestWorld Boot(Language language)
    {
        // Language and pieces are written in the before callback, so they are in place when the
        // game starts. The saved pieces are level 3 at (0, 0), level 1 at (1, 0) and level 2 at
        // (1, 1).
        return GameBoot.Start(before: w =>
        {
            w.Scene.Prefs.SetString("language", language == Language.English ? "en" : "zh-Hans");
            w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<ItemData>
            {
                new(3, BoardBuilder.CellIndex(0, 0)), new(1, BoardBuilder.CellIndex(1, 0)), new(2, BoardBuilder.CellIndex(1, 1)),
            });
        }, settleSeconds: 1.5f);
    }

    private static Tessarine.MergeSystem.MergeSystem Board(TestWorld w) => w.Scene.FindObjectOfType<Tessarine.MergeSystem.MergeSystem>()!;

    private static Vector2 ScreenOf(TestWorld w, Vector3 world)
    {
        var p = CameraController.CurrentCamera(w.Scene)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Takes one frame to press, twelve to move in equal steps and one to release at the end point.
    /// With release false the pointer stays down over the target, so a test can look at the hover
    /// state.
    /// </summary>
    private static void Drag(TestWorld w, Vector3 from, Vector3 to, bool release = true)
    {
        var a = ScreenOf(w, from);
        var b = ScreenOf(w, to);
        w.Scene.Input.SetPointer(a, true);
        w.Step();
        for (int i = 1; i <= 12; i++)
        {
            w.Scene.Input.SetPointer(Vector2.Lerp(a, b, i / 12f), true);
            w.Step();
        }
        if (!release) return;
        w.Scene.Input.SetPointer(b, false);
        w.Step();
    }

    // the pop-ups now playing, by their text
    private static List<string> Shown()
    {
        var all = new List<ScoreTextUI>();
        UI.Instance!.popupLayer!.GameObject.GetComponentsInChildren(all);
        var texts = new List<string>();
        // The popup layer can also hold labels that are not playing; their old text must not count
        // as shown.
        foreach (var p in all)
            if (p.IsPlaying) texts.Add(p.textField!.Chars.ToString());
        return texts;
    }

    [Theory]
    [InlineData(Language.English, 2, "Locked")]
    [InlineData(Language.ChineseSimplified, 2, "未解锁")]
    [InlineData(Language.English, 1, "Not the same level")]
    [InlineData(Language.ChineseSimplified, 1, "等级不同")]
    public void A_refused_drop_says_why_over_the_cell_in_the_language_on_show(Language language, int column, string said)
    {
        using var w = Boot(language);
        var board = Board(w);
        var grid = board.Grid;
        var piece = grid.GetCell(BoardBuilder.CellIndex(0, 0)).Child!;
        // column 2 is a path not open yet; column 1's entrance holds a level-1 piece
        var target = grid.GetCell(BoardBuilder.CellIndex(column, 0));
        // Guards the setup: column 2 must be locked and column 1 open, or the drop would be
        // refused for the other reason.
        Assert.Equal(column == 2, target.IsLocked);

        Drag(w, piece.Transform.Position, target.Position);
        Assert.Contains(said, Shown());
        // After 0.3 seconds the piece must be back in its cell while the pop-up can still be read.
        w.StepSeconds(0.3f);
        Assert.Same(piece, grid.GetCell(BoardBuilder.CellIndex(0, 0)).Child);
        Assert.Contains(said, Shown());
    }

    [Fact]
    public void A_sell_pad_shows_the_price_of_the_piece_over_it_and_the_proceeds_when_it_is_sold()
    {
        using var w = Boot(Language.English);
        var board = Board(w);
        var piece = (Item)board.Grid.GetCell(BoardBuilder.CellIndex(0, 0)).Child!;
        var pad = board.SellAreas[0];
        // A sale pays half the shop price in whole numbers, so an odd price loses its half.
        ulong price = board.GetPrice(piece.Level) / 2;
        string amount = Utilities.GetTranslatedValueWithAbreviation(price);

        Drag(w, piece.Transform.Position, pad.Transform.Position, release: false);
        w.StepSeconds(0.2f);
        Assert.Same(piece, pad.Offered);
        Assert.True(pad.priceLabel!.GameObject.ActiveInHierarchy);
        Assert.False(pad.sellLabel!.GameObject.ActiveSelf);
        Assert.Equal(amount, pad.priceLabel.Chars.ToString());

        // Read after the hover and before the release, so the difference is what the sale itself
        // paid.
        ulong gold = CurrencyController.Instance!.Gold.Amount;
        // Lets go where the pointer already is; a single frame must complete the sale and give the
        // pad its sell label back.
        w.Scene.Input.SetPointer(w.Scene.Input.PointerPosition, false);
        w.Step();
        Assert.True(piece.IsDestroyed);
        Assert.Equal(gold + price, CurrencyController.Instance.Gold.Amount);
        Assert.Contains("+" + amount, Shown());
        Assert.Null(pad.Offered);
        Assert.True(pad.sellLabel.GameObject.ActiveSelf);
    }
}
