using System.Diagnostics;

namespace IronClash.Tests.Smoke;

/// <summary>Runs the built game (IronClash.dll next to the tests) as its own process, with its files in a temporary home.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error, bool TimedOut);

    public static string Executable
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "IronClash.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game was not built next to the tests", dll);
            return dll;
        }
    }

    /// <summary>Runs a system tool to the end; true when it exits 0 (false when it is not there at all).</summary>
    public static bool Tool(string tool, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public static string? FindOnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, tool);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>xvfb-run's own failure to remove its scratch folder after the game exited: it then exits 5 in
    /// place of the game's code, so the game's code is unknown and the run is repeated once.</summary>
    private const string XvfbCleanupFailure = "problem while cleaning up temporary directory";

    /// <summary>Runs the game; under Xvfb when <paramref name="display"/> is true.</summary>
    public static Result Run(string home, bool display, TimeSpan timeout, params string[] args)
    {
        var r = RunOnce(home, display, timeout, args);
        if (display && r.ExitCode == 5 && r.Error.Contains(XvfbCleanupFailure, StringComparison.Ordinal))
            r = RunOnce(home, display, timeout, args);
        return r;
    }

    private static Result RunOnce(string home, bool display, TimeSpan timeout, string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(Executable);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The game's profile, screenshots and log go to the test's own folders.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.WorkingDirectory = home;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!done)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Result(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
    }

    public static string TempHome()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ironclash-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>A fact that needs a virtual display: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (GameProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so no virtual display can be started for the window (install the xvfb package; .ci/run does)";
    }
}
