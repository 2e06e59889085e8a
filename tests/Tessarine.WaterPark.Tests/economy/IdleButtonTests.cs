/*
 * Checks that an IdleButton passes prices, levels and icons on to the widgets it is wired to. Each
 * test builds its own Fixture in a TestWorld, calls the button's methods, and reads the child
 * widgets straight afterwards without stepping the world.
 */
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Tests.Economy;

public class IdleButtonTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly IdleButton Button;
        public readonly Text Price;
        public readonly Image Coin;
        public readonly Text Level;

        public Fixture()
        {
            var canvas = W.MakeCanvas();
            var rt = W.Rect("Button", canvas.Transform, new Vector2(100, 100), new Vector2(300, 200));
            rt.GameObject.AddComponent<Image>();
            Price = W.Rect("Price", rt, Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Text>();
            Coin = W.Rect("Coin", rt, Vector2.Zero, new Vector2(60, 60)).GameObject.AddComponent<Image>();
            Level = W.Rect("Level", rt, Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Text>();
            var view = rt.GameObject.AddComponent<CurrencyView>();
            view.textField = Price;
            view.image = Coin;
            Button = rt.GameObject.AddComponent<IdleButton>();
            // Price and Coin are wired to the view and Level to the button itself, so a price test
            // also covers the CurrencyView in between.
            Button.priceView = view;
            Button.levelText = Level;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Price_level_and_icon_reach_their_views()
    {
        using var f = new Fixture();
        var gem = new Sprite("gem", 4, 4);
        // From a thousand up the price is shortened to one decimal: 12,345 is 12.345 thousand and
        // reads 12.3k, while 120 in the next test stays whole.
        f.Button.UpdatePrice(12_345);
        f.Button.UpdateLevel("等级3");
        f.Button.UpdateIcon(gem);

        Assert.Equal("12.3k", f.Price.Value);
        Assert.Equal("等级3", f.Level.Value);
        Assert.Same(gem, f.Coin.Sprite);
    }

    [Fact]
    public void Max_hides_the_icon_and_says_MAX_until_normal_and_a_new_price()
    {
        using var f = new Fixture();
        f.Button.UpdatePrice(90);
        f.Button.SetMax();
        Assert.Equal("MAX", f.Price.Value);
        Assert.False(f.Coin.Enabled);

        // Both calls come before the checks, so the test does not say which of the two brings the
        // coin back.
        f.Button.SetNormal();
        f.Button.UpdatePrice(120);
        Assert.True(f.Coin.Enabled);
        Assert.Equal("120", f.Price.Value);
    }
}
