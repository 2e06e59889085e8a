using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Tessarine.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to quit that the frame loop answers like the window's close
/// button (the game saves, the process exits with 0). A second signal while the first is pending ends the
/// process at once, as the system would have.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static int requests;
    private static int first;
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(PosixSignalRegistration[] registrations) => this.registrations = registrations;

    /// <summary>Whether a quit signal has arrived.</summary>
    public static bool Requested => Volatile.Read(ref requests) > 0;

    /// <summary>The name of the first quit signal ("SIGTERM"), once one has arrived.</summary>
    public static string Name => (PosixSignal)Volatile.Read(ref first) switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        var other => other.ToString(),
    };

    public static QuitSignals Listen()
    {
        Action<PosixSignalContext> handler = OnSignal;
        return new QuitSignals(
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, handler),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, handler),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, handler),
        ]);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // the first is answered by the frame loop; a second one is not held back
        if (Interlocked.Increment(ref requests) != 1) return;
        Volatile.Write(ref first, (int)context.Signal);
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
