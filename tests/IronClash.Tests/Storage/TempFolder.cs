using System.Diagnostics;

namespace IronClash.Tests.Storage;

/// <summary>A scratch folder for one test; undoes any read-only marks it made and deletes itself.</summary>
public sealed class TempFolder : IDisposable
{
    private readonly List<string> _madeReadOnly = new();

    public string Path { get; }

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironclash-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Makes a file or folder unwritable: by permission bits, or (as root, who ignores them) by the
    /// immutable attribute. False when neither works here.
    /// </summary>
    public bool MakeReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        bool dir = Directory.Exists(path);
        if (Environment.IsPrivilegedProcess)
        {
            if (!Chattr("+i", path)) return false;
        }
        else
        {
            File.SetUnixFileMode(path, dir
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
                : UnixFileMode.UserRead | UnixFileMode.GroupRead);
        }
        _madeReadOnly.Add(path);
        return true;
    }

    public void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows() || !_madeReadOnly.Remove(path)) return;
        if (Environment.IsPrivilegedProcess) Chattr("-i", path);
        else File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        foreach (var p in _madeReadOnly.ToArray()) MakeWritable(p);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Why read-only tests cannot run here, or null when they can.</summary>
    public static readonly string? ReadOnlyUnsupported = ProbeReadOnly();

    private static string? ProbeReadOnly()
    {
        if (OperatingSystem.IsWindows()) return "read-only files are made with Unix permissions";
        using var t = new TempFolder();
        var f = t.PathOf("probe");
        File.WriteAllText(f, "x");
        if (!t.MakeReadOnly(f)) return "this machine cannot make a file read-only (no permission bits for this user, no chattr)";
        try
        {
            using var _ = new FileStream(f, FileMode.Open, FileAccess.Write);
            return "a file made read-only is still writable here";
        }
        catch (UnauthorizedAccessException) { return null; }
        catch (IOException) { return null; }
    }
}

/// <summary>A fact that needs a read-only file; skipped, saying why, where one cannot be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute() { if (TempFolder.ReadOnlyUnsupported is { } why) Skip = why; }
}
