/*
 * Runs StartProfile.TakeLatest on a temporary folder holding a sound profile, a damaged one, both
 * or neither, plus a leftover running file, and checks that a sound one ends up under the new
 * running name as the only file, while otherwise the folder is left empty.
 */
using System.IO;

namespace Tessarine.Desktop.Tests;

public sealed class StartProfileTests : IDisposable
{
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tessarine-profile-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static readonly byte[] Sound = "a whole profile"u8.ToArray(), Other = "another game's"u8.ToArray();

    private string Latest(byte[] bytes, bool damaged = false)
    {
        // The name carries the hash of the intact bytes. Damage flips one bit of the fourth byte
        // afterwards, so the content no longer fits the name.
        var path = Path.Combine(dir, $"start-{StartProfile.Hash(bytes)}.jitprofile");
        var written = (byte[])bytes.Clone();
        if (damaged) written[3] ^= 0x40;
        File.WriteAllBytes(path, written);
        return path;
    }

    // the runtime stops the process on a profile it cannot parse, so a start must never hand it a damaged one
    [Theory]
    [InlineData("sound", true)]
    [InlineData("damaged", false)]
    [InlineData("damaged sound", true)]
    [InlineData("none", false)]
    public void A_start_takes_only_a_sound_profile_and_clears_the_rest(string present, bool takes)
    {
        // Other and Sound get different names, so "damaged sound" puts both files side by side.
        if (present.Contains("damaged")) Latest(Other, damaged: true);
        if (present.Contains("sound")) Latest(Sound);
        File.WriteAllBytes(Path.Combine(dir, "running-1.jitprofile"), Other); // left by a game that was killed

        Assert.Equal(takes, StartProfile.TakeLatest(dir, "running-2.jitprofile"));

        var left = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).ToArray();
        if (takes)
        {
            Assert.Equal(new[] { "running-2.jitprofile" }, left);
            Assert.Equal(Sound, File.ReadAllBytes(Path.Combine(dir, "running-2.jitprofile")));
        }
        else Assert.Empty(left);
    }
}
