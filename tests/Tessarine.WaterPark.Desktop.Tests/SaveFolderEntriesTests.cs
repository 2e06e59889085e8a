using System.Diagnostics;
using System.IO;

namespace Tessarine.Desktop.Tests;

// What a hostile or broken folder plants where the game keeps its lock and log: a link to a file outside it, a
// named pipe, a folder. Nothing outside the folder is ever written, nothing hangs, nothing ends in a stack trace.
public sealed class SaveFolderEntriesTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string root = Directory.CreateTempSubdirectory("tessarine-entries-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string Dir => Path.Combine(root, "save");
    private string Outside => Path.Combine(root, "outside.txt");

    private void Plant(string name, string kind)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(Outside, "keep me");
        var at = Path.Combine(Dir, name);
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(at, Outside); break;
            case "folder": Directory.CreateDirectory(at); break;
            case "pipe":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [at]) { UseShellExecute = false })!) mkfifo.WaitForExit();
                break;
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_lock_that_is_no_file_is_refused_in_one_line_and_nothing_is_written_through_it(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Plant("tessarine.lock", kind);
        var r = DesktopProcess.Run(Timeout, "--headless", "--frames", "5", "--save-dir", Dir);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("tessarine.lock there is", line);
        Assert.Contains("remove it", line);
        Assert.Equal("keep me", File.ReadAllText(Outside));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public void A_log_that_is_no_file_is_moved_aside_and_a_new_one_started(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Plant("tessarine.log", kind);
        // a pipe opened for writing would wait for a reader for ever
        var r = DesktopProcess.Run(Timeout, "--headless", "--frames", "5", "--save-dir", Dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("moved it to tessarine.log.bad-", r.Stderr);
        Assert.Equal("keep me", File.ReadAllText(Outside));
        Assert.True(new FileInfo(Path.Combine(Dir, "tessarine.log")).LinkTarget == null, "the new log is a link");
        // the new log tells what became of the old one
        Assert.Contains("moved it to tessarine.log.bad-", File.ReadAllText(Path.Combine(Dir, "tessarine.log")));
    }
}
