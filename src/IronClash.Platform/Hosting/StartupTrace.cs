using System.Diagnostics;
using IronClash.Platform.Logging;

namespace IronClash.Platform.Hosting;

/// <summary>With IRONCLASH_TRACE_STARTUP=1, logs how far into the launch each step ends, from the process's start.</summary>
public static class StartupTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("IRONCLASH_TRACE_STARTUP") == "1";

    public static void Stage(GameLog log, string what)
    {
        if (!On) return;
        log.Info($"startup: {what} at {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
    }
}
