using Tessarine.Engine;

namespace Tessarine.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Characters_set_into_the_label_read_back_as_its_text_and_a_changing_figure_allocates_nothing()
    {
        var scene = new Scene(1);
        var text = scene.CreateUIObject("label").AddComponent<Text>();
        text.Value = "Goal: earn 25k";
        text.SetChars("12.3k / 25k");
        Assert.Equal("12.3k / 25k", text.Value);
        Assert.Equal("12.3k / 25k", text.Chars.ToString());

        // a readout counting up: the buffer holds the longest figure shown, so no later figure makes anything
        Span<char> figure = stackalloc char[16];
        text.SetChars("99.9k / 25k");
        // the number formatting's own first call (its culture data) is not the label's
        7.TryFormat(figure, out _);
        // a figure that allocates fails every window; one of three lets the runtime's own first-call work fall away
        var seen = new List<long>();
        for (int window = 0; window < 3 && (seen.Count == 0 || seen[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                (i % 100).TryFormat(figure, out int n);
                text.SetChars(figure[..n]);
            }
            seen.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(seen[^1] == 0, "every window allocated: " + string.Join(", ", seen) + " bytes");
        Assert.Equal("99", text.Value);

        // a copy shows the same text from a buffer of its own
        var copy = scene.Instantiate(text.GameObject).GetComponent<Text>()!;
        text.SetChars("1");
        Assert.Equal("99", copy.Value);
        Assert.Equal("1", text.Value);
        text.Value = "plain";
        Assert.Equal("plain", text.Chars.ToString());
    }
}
