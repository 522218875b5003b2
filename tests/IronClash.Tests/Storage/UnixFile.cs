using System.Diagnostics;

namespace IronClash.Tests.Storage;

/// <summary>Special files for the tests that hand the game what is not a regular file (always inside a temp folder).</summary>
public static class UnixFile
{
    public static bool IsRegular(string path) =>
        File.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0 && IronClash.Platform.Storage.FileKind.Of(path) == IronClash.Platform.Storage.FileKind.Kind.Regular;

    public static bool MakeFifo(string path) => Run("mkfifo", path);

    /// <summary>A character device with the numbers of /dev/null (1, 3), made fresh inside a temp folder.</summary>
    public static bool MakeNullDevice(string path) => Run("mknod", path, "c", "1", "3");

    private static bool Run(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
