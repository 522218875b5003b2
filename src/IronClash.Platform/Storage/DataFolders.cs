namespace IronClash.Platform.Storage;

/// <summary>The desktop families whose folder rules differ.</summary>
public enum HostPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps its files: the data folder (profile, analytics), the state folder (logs) and the
/// screenshots folder. Linux follows the XDG base directories (relative values are ignored, as the standard
/// says) and keeps screenshots in the data folder; Windows uses %APPDATA% and %LOCALAPPDATA% and the user's
/// Pictures; macOS uses ~/Library/Application Support, ~/Library/Logs and ~/Pictures. Other Unix systems take
/// the Linux rules.
/// </summary>
public static class DataFolders
{
    public const string ProfileFileName = "profile.db";
    public const string LogFileName = "ironclash.log";

    public static HostPlatform Current =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows : OperatingSystem.IsMacOS() ? HostPlatform.MacOS : HostPlatform.Linux;

    public static string DataFolder() => DataFolder(Environment.GetEnvironmentVariable, Current, HomeFolder());
    public static string StateFolder() => StateFolder(Environment.GetEnvironmentVariable, Current, HomeFolder());
    public static string ScreenshotsFolder() =>
        ScreenshotsFolder(Environment.GetEnvironmentVariable, Current, HomeFolder(), Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    public static string DefaultProfilePath() => Path.Combine(DataFolder(), ProfileFileName);
    public static string DefaultLogPath() => Path.Combine(StateFolder(), LogFileName);

    /// <summary>The data folder for a given environment (tests pass their own).</summary>
    public static string DataFolder(Func<string, string?> env, HostPlatform platform, string home) => platform switch
    {
        HostPlatform.Windows => Path.Combine(NonEmpty(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), "IronClash"),
        HostPlatform.MacOS => Path.Combine(home, "Library", "Application Support", "IronClash"),
        _ => Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "ironclash"),
    };

    /// <summary>The state folder (logs) for a given environment.</summary>
    public static string StateFolder(Func<string, string?> env, HostPlatform platform, string home) => platform switch
    {
        HostPlatform.Windows => Path.Combine(NonEmpty(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), "IronClash"),
        HostPlatform.MacOS => Path.Combine(home, "Library", "Logs", "IronClash"),
        _ => Path.Combine(Absolute(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), "ironclash"),
    };

    /// <summary>
    /// Where F12 saves. <paramref name="pictures"/> is the system's Pictures folder when it knows one (Windows
    /// lets the player move it); without it the usual place under the home folder is taken.
    /// </summary>
    public static string ScreenshotsFolder(Func<string, string?> env, HostPlatform platform, string home, string? pictures) => platform switch
    {
        HostPlatform.Windows or HostPlatform.MacOS =>
            Path.Combine(NonEmpty(pictures) ?? Path.Combine(home, "Pictures"), "IronClash"),
        _ => Path.Combine(DataFolder(env, platform, home), "screenshots"),
    };

    /// <summary>Windows or not, as the first callers asked it.</summary>
    public static string DataFolder(Func<string, string?> env, bool windows, string home) =>
        DataFolder(env, windows ? HostPlatform.Windows : HostPlatform.Linux, home);

    public static string StateFolder(Func<string, string?> env, bool windows, string home) =>
        StateFolder(env, windows ? HostPlatform.Windows : HostPlatform.Linux, home);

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
