using System.Runtime.InteropServices;
using Parkour.Desktop.Launch;

namespace Parkour.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // A windowed Windows program has no console of its own: started from a terminal (a --check, a --headless
        // run), its output and errors go to that terminal's.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return GameHost.Run(args);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
