/*
 * Checks which folders DataFolders picks for saved data, logs and screenshots on Linux, Windows
 * and macOS. The platform, the home folder and a function that looks up environment variables are
 * passed in, so one machine can check the rules of all three and its real environment plays no
 * part. Two tests use the overloads that take a windows flag, and one goes through a table of
 * platforms. The last test calls the overloads without arguments and ties the profile and log
 * files to those folders.
 */
using IronClash.Platform.Storage;

namespace IronClash.Tests.Storage;

public sealed class DataFoldersTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// Each row gives a label, the two XDG variables, then the expected data and state folders.
    /// Only an absolute path counts: null, an empty string and a relative path all lead to the
    /// defaults under the home folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> LinuxCases => new()
    {
        { "no XDG variables", null, null, "/home/player/.local/share/ironclash", "/home/player/.local/state/ironclash" },
        { "XDG variables set", "/srv/data", "/srv/state", "/srv/data/ironclash", "/srv/state/ironclash" },
        { "empty XDG variables are ignored", "", "", "/home/player/.local/share/ironclash", "/home/player/.local/state/ironclash" },
        { "relative XDG variables are ignored", "rel/data", "./state", "/home/player/.local/share/ironclash", "/home/player/.local/state/ironclash" },
    };

    [Theory, MemberData(nameof(LinuxCases))]
    public void Linux_follows_the_xdg_base_directories(string why, string? dataHome, string? stateHome, string data, string state)
    {
        if (OperatingSystem.IsWindows()) return; // the expected paths are Unix paths
        // Answers null for any other name, which stands for a variable that is not set.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => dataHome, "XDG_STATE_HOME" => stateHome, _ => null };
        Assert.True(data == DataFolders.DataFolder(Env, windows: false, Home), why);
        Assert.True(state == DataFolders.StateFolder(Env, windows: false, Home), why);
    }

    [Fact]
    public void Windows_uses_the_application_data_folders()
    {
        // XDG_DATA_HOME is set as a trap: if the Windows rules looked at it, the data folder would
        // come out under /ignored.
        string? Env(string name) => name switch { "APPDATA" => @"C:\Users\p\AppData\Roaming", "LOCALAPPDATA" => @"C:\Users\p\AppData\Local", "XDG_DATA_HOME" => "/ignored", _ => null };
        // The expected value is built with Path.Combine because the separator depends on the
        // system running the test; on Linux a forward slash joins IronClash to the Windows path.
        // That lets this test run everywhere, unlike the ones with literal Unix paths.
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Roaming", "IronClash"), DataFolders.DataFolder(Env, windows: true, @"C:\Users\p"));
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Local", "IronClash"), DataFolders.StateFolder(Env, windows: true, @"C:\Users\p"));
    }

    // The environment every row sees: each platform must read only its own variables.
    private static string? Env(string name) => name switch
    {
        "XDG_DATA_HOME" => "/xdg/data", "XDG_STATE_HOME" => "/xdg/state",
        "APPDATA" => "/win/Roaming", "LOCALAPPDATA" => "/win/Local",
        _ => null,
    };

    /// <summary>
    /// Stands for a machine with none of the variables set, so the folders must be derived from the
    /// home folder.
    /// </summary>
    private static string? NoEnv(string name) => null;

    /// <summary>
    /// Each row gives a label, the platform, whether Env or NoEnv answers, the known Pictures
    /// folder, then the expected data, state and screenshot folders. Linux keeps screenshots under
    /// its data folder even when Pictures is known. Windows and macOS use the Pictures folder
    /// given, and fall back to Pictures under the home folder when it is null or empty.
    /// </summary>
    public static TheoryData<string, HostPlatform, bool, string?, string, string, string> PlatformCases => new()
    {
        { "Linux, XDG set", HostPlatform.Linux, true, "/home/player/Pictures", "/xdg/data/ironclash", "/xdg/state/ironclash", "/xdg/data/ironclash/screenshots" },
        { "Linux, nothing set", HostPlatform.Linux, false, null, "/home/player/.local/share/ironclash", "/home/player/.local/state/ironclash", "/home/player/.local/share/ironclash/screenshots" },
        { "Windows", HostPlatform.Windows, true, "/win/Users/p/Pictures", "/win/Roaming/IronClash", "/win/Local/IronClash", "/win/Users/p/Pictures/IronClash" },
        { "Windows, Pictures moved", HostPlatform.Windows, true, "/d/Photos", "/win/Roaming/IronClash", "/win/Local/IronClash", "/d/Photos/IronClash" },
        { "Windows, no variables, no known Pictures", HostPlatform.Windows, false, "", "/home/player/AppData/Roaming/IronClash", "/home/player/AppData/Local/IronClash", "/home/player/Pictures/IronClash" },
        { "macOS ignores XDG", HostPlatform.MacOS, true, "/home/player/Pictures", "/home/player/Library/Application Support/IronClash", "/home/player/Library/Logs/IronClash", "/home/player/Pictures/IronClash" },
        { "macOS, no known Pictures", HostPlatform.MacOS, false, null, "/home/player/Library/Application Support/IronClash", "/home/player/Library/Logs/IronClash", "/home/player/Pictures/IronClash" },
    };

    [Theory, MemberData(nameof(PlatformCases))]
    public void Each_platform_keeps_data_logs_and_screenshots_in_its_own_places(string why, HostPlatform platform, bool withEnv, string? pictures, string data, string state, string shots)
    {
        if (OperatingSystem.IsWindows()) return; // the expected paths are Unix paths
        Func<string, string?> env = withEnv ? Env : NoEnv;
        // The messages repeat the call to show the actual path next to the row's label, which a
        // bare true or false would hide.
        Assert.True(data == DataFolders.DataFolder(env, platform, Home), $"{why}: data {DataFolders.DataFolder(env, platform, Home)}");
        Assert.True(state == DataFolders.StateFolder(env, platform, Home), $"{why}: state {DataFolders.StateFolder(env, platform, Home)}");
        Assert.True(shots == DataFolders.ScreenshotsFolder(env, platform, Home, pictures), $"{why}: screenshots {DataFolders.ScreenshotsFolder(env, platform, Home, pictures)}");
    }

    [Fact]
    public void The_profile_and_log_files_live_in_those_folders()
    {
        // These calls depend on the real machine, so the test compares them with each other and
        // not with fixed paths.
        Assert.Equal(Path.Combine(DataFolders.DataFolder(), "profile.db"), DataFolders.DefaultProfilePath());
        Assert.Equal(Path.Combine(DataFolders.StateFolder(), "ironclash.log"), DataFolders.DefaultLogPath());
    }
}
