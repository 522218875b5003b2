namespace IronClash.Platform.Hosting;

/// <summary>Simulated advertising network behaviour chosen with --ads.</summary>
public enum AdsMode { Fill, NoFill, Offline, Slow, Flaky }

/// <summary>
/// What the command line asked for. The executable registers it as an engine service
/// (<c>engine.GetService&lt;LaunchOptions&gt;()</c>) so scenes, the profile and the ad stand-ins can read it.
/// </summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the game quits (headless: a default budget).</summary>
    public int? Frames { get; init; }
    /// <summary>Start scene; null means the registry's start scene.</summary>
    public string? Scene { get; init; }
    /// <summary>The mode's level number for an arena scene (1-based).</summary>
    public int Level { get; init; } = 1;
    /// <summary>Truck index 0 to 7.</summary>
    public int Truck { get; init; }
    public bool LevelGiven { get; init; }
    public bool TruckGiven { get; init; }
    /// <summary>Profile database file; null means profile.db in the data folder.</summary>
    public string? ProfilePath { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Headless: what the game played is written here as a WAV file at the end of the run.</summary>
    public string? RecordAudioPath { get; init; }
    /// <summary>Seed of the game's random source; null picks one.</summary>
    public int? Seed { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.Fill;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was given: it wins over the stored window size for this run.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>No multisampling, for slow machines.</summary>
    public bool LowQuality { get; init; }
    /// <summary>The built-in driver bot plays: drives the truck and presses the result panels' buttons.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The log keeps its debug lines too (the simulated networks' chatter, the sound library's own words).</summary>
    public bool Verbose { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>--record: the file the run's recording goes to at the end.</summary>
    public string? RecordPath { get; init; }
    /// <summary>--replay: the recording to play back.</summary>
    public string? ReplayPath { get; init; }
}
