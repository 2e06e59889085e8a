/*
 * Checks how a Building is bought, refused, locked and unlocked, using a small subclass that logs
 * its purchase hook, and how a picked object disappears. Make builds a world with a purse and a
 * shop. Each building test then acts on the shop and steps the world where an animation has to
 * play. The test owns the returned world and disposes it.
 */
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Tests.Park;

public class BuildingTests
{
    private sealed class Shop : Building
    {
        public readonly List<string> log = new();
        protected override void OnBought() => log.Add("bought");
    }

    private static (TestWorld, CurrencyController, Shop) Make(ulong price, ulong gold)
    {
        var w = new TestWorld();
        var money = w.Scene.CreateObject("money").AddComponent<CurrencyController>();
        money.Gold.Set(gold);
        var canvas = w.MakeCanvas();
        var text = w.Rect("price", canvas.Transform, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        text.Color = Color.White;
        var go = w.Scene.CreateObject("shop");
        // The object stays inactive while it is wired, so price, text and containers are set
        // before it becomes active. The price text can then be read straight after Make, without a
        // step.
        go.SetActive(false);
        var shop = go.AddComponent<Shop>();
        shop.price = price;
        shop.placeholder.container = w.Scene.CreateObject("placeholder", go.Transform);
        shop.placeholder.priceText = text;
        shop.main.container = w.Scene.CreateObject("main", go.Transform);
        go.SetActive(true);
        return (w, money, shop);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_runs_its_hook_before_the_event()
    {
        var (w, money, shop) = Make(1500, 1500);
        using var _ = w;
        Assert.Equal("1.5k", shop.placeholder.priceText!.Value);
        // The handler writes to the same log as the OnBought hook, so one list shows which of the
        // two ran first.
        Action<Building> onBought = b => shop.log.Add("event");
        Building.OnBuildingBought.AddListener(onBought);
        try
        {
            Assert.True(shop.TryToBuy());
        }
        finally
        {
            // The event is static and would keep this listener beyond the test, so it is removed
            // even when the purchase throws.
            Building.OnBuildingBought.RemoveListener(onBought);
        }
        Assert.Equal(0UL, money.Gold.Amount);
        Assert.True(shop.IsBought);
        Assert.Equal(new[] { "bought", "event" }, shop.log);
    }

    [Fact]
    public void Too_little_gold_flashes_the_price_red_and_changes_nothing()
    {
        var (w, money, shop) = Make(100, 99);
        using var _ = w;
        Assert.False(shop.TryToBuy());
        Assert.Equal(99UL, money.Gold.Amount);
        Assert.False(shop.IsBought);
        w.StepSeconds(0.15f);
        var text = shop.placeholder.priceText!;
        Assert.True(text.Color.G < 0.1f && text.Color.R > 0.9f);
        // The flash is sampled at 0.15 s, when it is red, and at 0.35 s, when the exact white must
        // be back.
        w.StepSeconds(0.2f);
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void Locking_a_bought_building_shows_the_placeholder_but_it_stays_bought()
    {
        var (w, _, shop) = Make(10, 0);
        using var __ = w;
        // Unlock opens the shop with 0 gold against a price of 10, so it does not depend on the
        // purse.
        shop.Unlock();
        Assert.True(shop.main.container!.ActiveSelf);
        Assert.False(shop.placeholder.container!.ActiveSelf);
        shop.Lock();
        Assert.False(shop.main.container.ActiveSelf);
        Assert.True(shop.placeholder.container.ActiveSelf);
        Assert.True(shop.IsBought);
    }

    [Fact]
    public void A_picked_object_shrinks_away_and_is_removed()
    {
        using var w = new TestWorld();
        var p = w.Scene.CreateObject("coin").AddComponent<Pickable>();
        p.Pick();
        w.StepSeconds(0.15f);
        Assert.InRange(p.Transform.LocalScale.X, 0.01f, 0.99f);
        w.StepSeconds(0.25f);
        Assert.True(p.IsDestroyed);
    }
}
