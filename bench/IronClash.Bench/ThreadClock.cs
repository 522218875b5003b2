using System.Diagnostics;
using System.Runtime.InteropServices;

namespace IronClash.Bench;

/// <summary>
/// CPU time of the calling thread. On a shared, busy machine wall time counts every other process's turn on
/// the core; the thread's own CPU time counts only the work. Falls back to the wall clock off Linux.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec; public long Nsec; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec t);

    private static readonly bool Works = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>True when <see cref="NowUs"/> is the thread's CPU time (false: wall time).</summary>
    public static bool IsCpuTime => Works;

    public static double NowUs()
    {
        if (Works && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Sec * 1e6 + t.Nsec / 1e3;
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>Load average over the last minute (Linux), to print beside the figures.</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0] + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
