using System.Runtime.InteropServices;

namespace Sandpins;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console beside the game. Started from a
/// terminal, it writes into that terminal instead, so --help, headless runs and error messages are still seen.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails harmlessly when there is no parent console (a double-click) or one is attached already.
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
