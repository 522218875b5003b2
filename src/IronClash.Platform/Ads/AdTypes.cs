namespace IronClash.Platform.Ads;

/// <summary>A banner size in reference pixels (960 x 640 screen). The smart banner spans the whole width.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    /// <summary>Spans the screen width; 50 reference pixels high.</summary>
    public static readonly AdSize SmartBanner = new(-1, 50, true);
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => FullWidth ? "SmartBanner" : $"{Width}x{Height}";
}

/// <summary>Where a banner sits on screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight }

/// <summary>A failure reported by a network: a code, a message, a domain.</summary>
public sealed class AdError
{
    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public AdError(int code, string message, string domain = "com.ironclash.testads") { Code = code; Message = message; Domain = domain; }

    public int GetCode() => Code;
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";

    public static AdError NoFill() => new(3, "No fill.");
    public static AdError NetworkError() => new(2, "Network error: the device has no network reachability.");
    public static AdError Internal() => new(0, "Internal error.");
    public static AdError NotReady() => new(4, "The ad is not ready to be shown.");
    public static AdError AlreadyShowing() => new(5, "An ad is already showing.");
    public static AdError Used() => new(6, "The ad has already been shown.");
    public static AdError NotInitialized() => new(7, "The network has not been initialized.");
}

/// <summary>What a rewarded advertisement pays (the game decides what it means).</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Revenue reported for one impression.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value, int Precision);

/// <summary>Result of the network's start-up.</summary>
public sealed class InitializationStatus
{
    public bool Ready { get; }
    public string Description { get; }
    public InitializationStatus(bool ready, string description) { Ready = ready; Description = description; }
}

/// <summary>
/// A request with extra key-value pairs ("npa" = "1" asks for non-personalised advertisements).
/// Built with <see cref="Builder"/>, as the SDK's own request builder is.
/// </summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras;

    public IReadOnlyDictionary<string, string> Extras => _extras;
    public IReadOnlyList<string> Keywords { get; }

    private AdRequest(Dictionary<string, string> extras, List<string> keywords) { _extras = extras; Keywords = keywords; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new();
        private readonly List<string> _keywords = new();

        public Builder AddExtra(string key, string value) { _extras[key] = value; return this; }
        public Builder AddKeyword(string keyword) { _keywords.Add(keyword); return this; }
        public AdRequest Build() => new(new Dictionary<string, string>(_extras), new List<string>(_keywords));
    }
}
