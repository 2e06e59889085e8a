/*
 * Checks the names the leaderboard reads: the shipped list must be long, distinct and without
 * blank lines, and a damaged or missing file must end in a ContentException that starts with the
 * file's name. LoadNames takes a path, while ParseNames takes raw bytes and the name to quote, so
 * damaged files need no disk.
 */
using System.IO;
using System.Text;
using Tessarine.Content;
using Tessarine.Platform;

namespace Tessarine.Tests.Content;

public class LeaderboardContentTests
{
    [Fact]
    public void The_shipped_names_file_holds_a_few_hundred_distinct_names_and_no_empty_line()
    {
        var names = LeaderboardContent.LoadNames(LeaderboardContent.DefaultPath).Split('\n');
        Assert.True(names.Length >= 200, $"only {names.Length} names");
        // an empty line, or a line feed at the very end, would show as a row without a name
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n) || n.EndsWith('\r'), $"bad name '{n}'"));
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Array.Empty<byte>(), "holds no names" },
        { Encoding.UTF8.GetBytes(" \n\r\n\t"), "holds no names" },
        { new byte[] { (byte)'A', (byte)'n', 0xFF, (byte)'\n', (byte)'B' }, "not valid UTF-8 text (byte 2)" },
        { Encoding.UTF8.GetBytes("Ann\nB\0b"), "NUL character on line 2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_names_file_is_refused_with_a_message_naming_it(byte[] bytes, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LeaderboardContent.ParseNames(bytes, "usernames.txt"));
        Assert.StartsWith("usernames.txt: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_names_file_is_refused_and_a_byte_order_mark_is_skipped()
    {
        string missing = Path.Combine(Path.GetTempPath(), "tessarine-no-such-" + Guid.NewGuid().ToString("N"), "usernames.txt");
        var e = Assert.Throws<ContentException>(() => LeaderboardContent.LoadNames(missing));
        Assert.StartsWith(missing + ": cannot be read", e.Message);

        // Left in, the mark would become an invisible first character of "Ann".
        Assert.Equal("Ann\nBob", LeaderboardContent.ParseNames([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Ann\nBob")], "usernames.txt"));
    }
}
