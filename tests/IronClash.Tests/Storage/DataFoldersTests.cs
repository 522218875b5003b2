using IronClash.Platform.Storage;

namespace IronClash.Tests.Storage;

public sealed class DataFoldersTests
{
    private const string Home = "/home/player";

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
        string? Env(string name) => name switch { "XDG_DATA_HOME" => dataHome, "XDG_STATE_HOME" => stateHome, _ => null };
        Assert.True(data == DataFolders.DataFolder(Env, windows: false, Home), why);
        Assert.True(state == DataFolders.StateFolder(Env, windows: false, Home), why);
    }

    [Fact]
    public void Windows_uses_the_application_data_folders()
    {
        string? Env(string name) => name switch { "APPDATA" => @"C:\Users\p\AppData\Roaming", "LOCALAPPDATA" => @"C:\Users\p\AppData\Local", "XDG_DATA_HOME" => "/ignored", _ => null };
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Roaming", "IronClash"), DataFolders.DataFolder(Env, windows: true, @"C:\Users\p"));
        Assert.Equal(Path.Combine(@"C:\Users\p\AppData\Local", "IronClash"), DataFolders.StateFolder(Env, windows: true, @"C:\Users\p"));
    }

    [Fact]
    public void The_profile_and_log_files_live_in_those_folders()
    {
        Assert.Equal(Path.Combine(DataFolders.DataFolder(), "profile.db"), DataFolders.DefaultProfilePath());
        Assert.Equal(Path.Combine(DataFolders.StateFolder(), "ironclash.log"), DataFolders.DefaultLogPath());
    }
}
