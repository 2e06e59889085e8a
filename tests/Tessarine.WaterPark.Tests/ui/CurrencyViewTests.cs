/*
 * Checks the animated numbers of the interface: the gold readout, which follows the currency, and
 * the general Counter. The readout's tests change the gold or call SetText, step the world and
 * read the label, covering restarts, hiding, callbacks and memory use. The Counter tests build
 * their own label and check the rounding, a change of target in mid-count and the text format.
 * Durations turn into frames at about 60 steps a second.
 */
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public class CurrencyViewTests
{
    /// <summary>
    /// A world with saved gold, its controller and one readout, under a fixed culture.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly CurrencyController Money;
        public readonly CurrencyViewGold View;
        public readonly Text Label;
        /// <summary>
        /// The initialiser runs before the constructor's body, so this holds the culture from
        /// before the switch to the invariant one.
        /// </summary>
        private readonly CultureInfo saved = CultureInfo.CurrentCulture;

        public Fixture(ulong gold)
        {
            // The expected texts use a point as decimal sign, as in 12.3k, whatever the machine's
            // settings.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // Must be saved before the controller is created, which starts from this amount.
            W.Scene.Save.SetULong(CurrencyController.GoldKey, gold);
            Money = W.Scene.CreateObject("money").AddComponent<CurrencyController>();
            var canvas = W.MakeCanvas();
            var rt = W.Rect("gold", canvas.Transform, Vector2.Zero, new Vector2(300, 100));
            // Off until textField is set, so the view first becomes active with a label to write
            // to.
            rt.GameObject.SetActive(false);
            Label = rt.GameObject.AddComponent<Text>();
            View = rt.GameObject.AddComponent<CurrencyViewGold>();
            View.textField = Label;
            rt.GameObject.SetActive(true);
            W.Step();
        }

        public void Dispose()
        {
            W.Dispose();
            // The culture outlives the fixture, so it is put back for whatever runs next on this
            // thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_change_counts_for_a_fifth_of_a_second_through_intermediate_amounts()
    {
        using var f = new Fixture(100);
        Assert.Equal("100", f.Label.Value);
        f.Money.Gold.Add(60);
        var shown = new List<string>();
        // A fifth of a second is 12 frames, so 14 steps see the count through to its end.
        for (int i = 0; i < 14; i++)
        {
            f.W.Step();
            shown.Add(f.Label.Value);
        }
        Assert.Equal("160", shown[^1]);
        // At least one amount in between must appear, which rules out a label that jumps straight
        // to 160.
        Assert.Contains(shown, s => s != "100" && s != "160");
        Assert.Equal(shown.OrderBy(s => int.Parse(s)), shown); // never goes backwards
        Assert.Equal(160UL, f.View.LastAmount);
    }

    [Fact]
    public void A_second_change_counts_from_the_first_target_not_from_the_screen()
    {
        using var f = new Fixture(0);
        f.Money.Gold.Add(1000);
        // Two of about twelve frames, so the label is still well short of 1000 when the second
        // payment arrives.
        f.W.Step(2);
        f.Money.Gold.Add(1000);
        f.W.Step();
        // May be abbreviated, so the check below multiplies a trailing k back: 1.5k would read as
        // 1500.
        var first = f.Label.Value;
        // the count now runs 1000 → 2000, so the first frame already shows more than 1000
        Assert.True(double.Parse(first.TrimEnd('k'), CultureInfo.InvariantCulture) * (first.EndsWith("k") ? 1000 : 1) > 1000, first);
        f.W.StepSeconds(0.3f);
        Assert.Equal("2k", f.Label.Value);
    }

    [Fact]
    public void Changes_while_the_text_is_hidden_show_at_once_when_it_returns()
    {
        using var f = new Fixture(5);
        f.View.GameObject.SetActive(false);
        f.Money.Gold.Add(12340);
        f.View.GameObject.SetActive(true);
        // 5 + 12340 = 12345, shown with no step after the view returns, so there is no count to
        // wait for.
        Assert.Equal("12.3k", f.Label.Value);
    }

    [Fact]
    public void A_count_with_no_duration_uses_the_animation_time_and_calls_back_one_frame_after_the_target()
    {
        using var f = new Fixture(0);
        int done = 0;
        f.View.SetText(100UL, 0f, () => done++);
        int frames = 0;
        string shownBeforeCallback = "";
        // The limit of 200 ends the test if the callback never comes. The label is read before
        // each step, so the last reading is the text from the frame before the callback.
        while (done == 0 && frames < 200)
        {
            shownBeforeCallback = f.Label.Value;
            f.W.Step();
            frames++;
        }
        // one second of counting (60 frames, give or take float rounding) plus the frame that calls back
        Assert.InRange(frames, 60, 62);
        Assert.Equal("100", shownBeforeCallback);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_plain_text_leaves_the_last_amount_for_the_next_count()
    {
        using var f = new Fixture(300);
        // Text given as a string replaces what is shown but not LastAmount, so the next count
        // starts at 300 and its first frame lies strictly between 300 and 400.
        f.View.SetText("abc");
        Assert.Equal("abc", f.Label.Value);
        Assert.Equal(300UL, f.View.LastAmount);
        f.View.SetText(400UL, 0.2f, null);
        f.W.Step();
        Assert.InRange(int.Parse(f.Label.Value), 301, 399);
    }

    [Fact]
    public void Deactivating_a_view_mid_count_stops_it_without_its_callback()
    {
        using var f = new Fixture(0);
        int done = 0;
        f.View.SetText(500UL, 0.5f, () => done++);
        f.W.Step(3);
        f.View.GameObject.SetActive(false);
        // Twice the length of the count, so a callback that survived the deactivation would have
        // run by now.
        f.W.StepSeconds(1f);
        Assert.Equal(0, done);
    }

    // a park pays several times a frame: each payment restarts the count, and the abbreviated text mostly
    // stays what it was, so none of that may allocate
    [Fact]
    public void Payments_every_frame_allocate_nothing_while_the_shown_text_stays()
    {
        using var f = new Fixture(1_000_000_000);
        // Three payments of 27 a frame, 81 in all, so the count restarts before it can finish.
        void Pay(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                for (int k = 0; k < 3; k++) f.Money.Gold.Add(27);
                f.W.Step();
            }
        }
        // Warms up first, so that one-time allocations such as first calls fall outside the
        // measurement.
        Pay(30);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pay(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 150 frames add 12,150 to a billion, too little to change the abbreviated text.
        Assert.Equal("1b", f.Label.Value);
        Assert.Equal(f.Money.Gold.Amount, f.View.LastAmount);
    }

    [Fact]
    public void A_count_started_from_a_finished_counts_callback_is_stopped_by_the_next_change()
    {
        using var f = new Fixture(0);
        // The nested count would run for 0.5 s and outlast the 0.1 s count started below, so if it
        // were not stopped the label would end on 200.
        f.View.SetText(100UL, 0.1f, () => f.View.SetText(200UL, 0.5f, null));
        f.W.StepSeconds(0.2f); // the first count is done and its callback started the second
        f.View.SetText(1000UL, 0.1f, null);
        f.W.StepSeconds(1f);
        Assert.Equal("1k", f.Label.Value); // the second count no longer writes its own numbers
    }

    [Fact]
    public void Counter_counts_linearly_rounding_down_and_reports_its_target_at_once()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var rt = w.Rect("c", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var label = rt.GameObject.AddComponent<Text>();
        var counter = rt.GameObject.AddComponent<Counter>();
        counter.label = label;
        counter.format = "#{0}";
        // Sets the number without a count: the label reads #4 before any step.
        counter.SetCountQuiet(4);
        Assert.Equal("#4", label.Value);

        counter.SetCount(1, 1f);
        // GetCount gives the target from the start, while the label is still on its way there.
        Assert.Equal(1, counter.GetCount());
        var seen = new List<string>();
        // Keeps only changes of text. Rounding down shows 3.7 as #3 early on, and #1 from two
        // thirds of the way.
        for (int i = 0; i < 70; i++) { w.Step(); if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value); }
        // The first frames may still read #4, so those are skipped before comparing.
        Assert.Equal(new[] { "#3", "#2", "#1" }, seen.SkipWhile(s => s == "#4"));

        counter.SetCount(10, 1f);
        w.StepSeconds(0.5f);
        // Changes the target halfway from 1 to 10, at about 5.5. The range below admits a new
        // count from there as well as from the old target.
        counter.SetCount(5, 1f);
        w.Step();
        var mid = int.Parse(label.Value.TrimStart('#'));
        Assert.InRange(mid, 5, 10);
        w.StepSeconds(1.1f);
        Assert.Equal("#5", label.Value);

        // a leaderboard's rank counts for seconds: its frames make nothing new once the count has begun. A
        // string a frame fails every window; one of three windows lets the runtime's own first-call work
        // (seen once on a loaded machine) fall away.
        counter.SetCount(30000, 3f);
        // Gets the count under way, so that what starting it allocates is not measured.
        w.Step(2);
        var windows = new List<long>();
        for (int window = 0; window < 3 && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(30);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "every window of the count allocated: " + string.Join(", ", windows) + " bytes");
        // At most 92 of about 180 frames have run, so the number must still be on its way to
        // 30000. The slice skips the # sign.
        Assert.InRange(int.Parse(counter.label!.Chars[1..]), 1000, 29999);
    }

    // the counter writes the common one-number formats itself; whatever the format, the label must read as
    // string.Format would write it
    [Theory]
    [InlineData("{0}", 1234567)]
    [InlineData("#{0}", -42)]
    [InlineData("{0:N0} Gold", 1234567)]
    [InlineData("{{{0}}}", 7)]
    [InlineData("{0:X}", 255)]
    [InlineData("{0,6}|", 12)]
    [InlineData("{0} of {0}", 3)]
    [InlineData("no number", 5)]
    public void Counter_writes_what_string_format_writes(string format, int value)
    {
        // Doubled braces stand for literal ones, so {{{0}}} with 7 reads {7}, and {0,6}| pads 12
        // to six places before the bar.
        using var w = new TestWorld();
        var rt = w.Rect("c", w.MakeCanvas().Transform, Vector2.Zero, new Vector2(100, 100));
        var counter = rt.GameObject.AddComponent<Counter>();
        counter.label = rt.GameObject.AddComponent<Text>();
        counter.format = format;
        counter.SetCountQuiet(value);
        // The expected text is always invariant although this test leaves the current culture
        // alone, so 1234567 must read 1,234,567 Gold on any machine.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, value), counter.label.Value);
    }
}
