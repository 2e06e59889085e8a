using System;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // the Windows package is a windowed program, which has no console of its own: started from a terminal it
        // writes --help, --version and its log there, started from Explorer nowhere (the log file still has it)
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return DesktopApp.Run(args);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
