using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Tessarine.Engine;

/// <summary>
/// The game's log: every line goes to standard error, to the log file when one is open, and to an
/// in-memory ring of the last <see cref="Capacity"/> entries for the on-screen console.
/// </summary>
public sealed class Log
{
    /// <summary>How many entries <see cref="Entries"/> keeps.</summary>
    public const int Capacity = 500;

    /// <summary>Size at which the log file is moved to <c>NAME.1</c> (replacing the one before) and started afresh.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    private readonly LogEntry[] ring = new LogEntry[Capacity];
    private readonly EntryList entries;
    private readonly Time? time;
    // the SDK stand-in and file watchers may log from other threads
    private readonly object gate = new();
    private int head;
    private int count;
    private TextWriter? file;
    private Stream? fileStream;
    private string? filePath;
    // only a file opened by path can be rotated
    private bool rotatable;

    /// <summary>Creates a log; entries carry <paramref name="time"/>'s frame count when given.</summary>
    public Log(Time? time = null)
    {
        this.time = time;
        entries = new EntryList(this);
    }

    /// <summary>The last <see cref="Capacity"/> entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised after each entry is recorded.</summary>
    public event Action<LogEntry>? OnMessage;

    /// <summary>Warnings written since the log was created (not limited to the kept entries).</summary>
    public int WarningCount { get; private set; }

    /// <summary>Errors written since the log was created (not limited to the kept entries).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Whether lines are also written to standard error.</summary>
    public bool EchoToStdErr { get; set; } = true;

    /// <summary>The open log file, or null.</summary>
    public string? FilePath => filePath;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Records one line at <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        message ??= "";
        var entry = new LogEntry(level, message, DateTime.UtcNow, time?.FrameCount ?? 0);
        string? failure = null;
        lock (gate)
        {
            ring[(head + count) % Capacity] = entry;
            if (count < Capacity) count++;
            else head = (head + 1) % Capacity;
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;

            if (file != null)
            {
                try
                {
                    file.WriteLine(FormatFileLine(entry));
                    if (rotatable && fileStream!.Length >= MaxFileBytes) Rotate();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    failure = $"cannot write the log file {filePath} ({ex.Message}); logging goes on without it";
                    DropFile();
                }
            }
        }

        if (EchoToStdErr) WriteStdErr(entry);
        OnMessage?.Invoke(entry);
        // the file is already dropped, so this is said once
        if (failure != null) Warning(failure);
    }

    /// <summary>Opens <paramref name="path"/> for appending (creating its folder); a failure is logged, not thrown.</summary>
    public void OpenFile(string path)
    {
        Close();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = OpenForAppend(path, out string? movedAside);
            OpenStream(stream, path);
            if (movedAside != null) Warning(movedAside);
            lock (gate)
            {
                rotatable = true;
                if (stream.Length >= MaxFileBytes) Rotate();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"cannot open the log file {path} ({ex.Message}); logging to standard error only");
        }
    }

    // Never through a link, never into a pipe (which would hold the game until something read it): such an entry
    // is moved aside and a new log begins; what was done is said in the new log.
    private static FileStream OpenForAppend(string path, out string? movedAside)
    {
        movedAside = null;
        if (!FileSystemCalls.CanOpenSafely) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var stream = FileSystemCalls.OpenRegular(path, append: true, out string? notRegular);
        if (stream != null) return stream;
        string aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        // the entry itself is renamed, not what a link points at
        File.Move(path, aside, overwrite: false);
        movedAside = $"{Path.GetFileName(path)} was {notRegular}; moved it to {Path.GetFileName(aside)} and started a new log";
        return FileSystemCalls.OpenRegular(path, append: true, out notRegular)
            ?? throw new IOException($"{Path.GetFileName(path)} is {notRegular} again");
    }

    // Tests hand in a stream that fails on purpose.
    internal void OpenStream(Stream stream, string path)
    {
        Close();
        lock (gate)
        {
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            fileStream = stream;
            filePath = path;
            rotatable = false;
        }
    }

    // Keeps the file before this one as NAME.1, so a long session never grows the log without end.
    private void Rotate()
    {
        var path = filePath!;
        DropFile();
        File.Move(path, path + ".1", overwrite: true);
        fileStream = OpenForAppend(path, out _);
        file = new StreamWriter(fileStream, new UTF8Encoding(false)) { AutoFlush = true };
        filePath = path;
        rotatable = true;
    }

    /// <summary>Closes the log file; later lines go to standard error and memory only.</summary>
    public void Close()
    {
        lock (gate) DropFile();
    }

    private void DropFile()
    {
        var f = file;
        file = null;
        fileStream = null;
        filePath = null;
        rotatable = false;
        if (f == null) return;
        try
        {
            f.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // the file was already failing; nothing more to save from it
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    internal static string FormatFileLine(LogEntry e) =>
        e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Tag(e.Level) + e.Message;

    private static void WriteStdErr(LogEntry e)
    {
        try
        {
            Console.Error.WriteLine(Tag(e.Level) + e.Message);
        }
        catch (IOException)
        {
            // a closed standard error must not stop the game
        }
    }

    private LogEntry At(int index)
    {
        lock (gate)
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ring[(head + index) % Capacity];
        }
    }

    private sealed class EntryList(Log log) : IReadOnlyList<LogEntry>
    {
        public LogEntry this[int index] => log.At(index);

        public int Count => log.count;

        public IEnumerator<LogEntry> GetEnumerator()
        {
            int n = Count;
            for (int i = 0; i < n && i < Count; i++) yield return log.At(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
