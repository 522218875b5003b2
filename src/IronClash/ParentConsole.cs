using System.Runtime.InteropServices;

namespace IronClash;

/// <summary>
/// On Windows the game is a windowed program, which starts with no console: output to a terminal it was
/// started from (--help, --version, a bad option's message, the log) would vanish. Borrowing that terminal's
/// console makes it appear there; started from Explorer there is none, and nothing changes. Output already
/// redirected to a file or pipe is left where it goes.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1, StdOutputHandle = -11;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutputHandle) == IntPtr.Zero) AttachConsole(AttachParentProcess);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
