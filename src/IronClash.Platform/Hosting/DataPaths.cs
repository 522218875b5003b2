namespace IronClash.Platform.Hosting;

/// <summary>
/// Where the game keeps its files: the data folder (profile, screenshots, analytics) under
/// $XDG_DATA_HOME/ironclash (else ~/.local/share/ironclash; %APPDATA%\IronClash on Windows) and the
/// state folder (the log) under $XDG_STATE_HOME/ironclash (else ~/.local/state/ironclash).
/// </summary>
public static class DataPaths
{
    public static string DataFolder => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));
    public static string StateFolder => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));
    public static string ScreenshotsFolder => Path.Combine(DataFolder, "screenshots");
    public static string LogFile => Path.Combine(StateFolder, "ironclash.log");
    public static string DefaultProfile => Path.Combine(DataFolder, "profile.db");

    private static string Resolve(string variable, string homeRelative)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "IronClash");
        var xdg = Environment.GetEnvironmentVariable(variable);
        // The base-directory rules ignore relative values.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "ironclash");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, "ironclash");
    }
}
