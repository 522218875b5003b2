namespace IronClash.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the data folder (profile, analytics, screenshots) and the state folder (logs).
/// Linux follows the XDG base directories (relative values are ignored, as the standard says); Windows uses
/// %APPDATA% and %LOCALAPPDATA%.
/// </summary>
public static class DataFolders
{
    public const string ProfileFileName = "profile.db";
    public const string LogFileName = "ironclash.log";

    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), HomeFolder());
    public static string StateFolder() => StateFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), HomeFolder());

    public static string DefaultProfilePath() => Path.Combine(DataFolder(), ProfileFileName);
    public static string DefaultLogPath() => Path.Combine(StateFolder(), LogFileName);

    /// <summary>The data folder for a given environment (tests pass their own).</summary>
    public static string DataFolder(Func<string, string?> env, bool windows, string home)
    {
        if (windows)
            return Path.Combine(NonEmpty(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), "IronClash");
        return Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "ironclash");
    }

    /// <summary>The state folder (logs) for a given environment.</summary>
    public static string StateFolder(Func<string, string?> env, bool windows, string home)
    {
        if (windows)
            return Path.Combine(NonEmpty(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), "IronClash");
        return Path.Combine(Absolute(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), "ironclash");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static string? Absolute(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        // No home at all (a service account): the working folder is the only place left.
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }
}
