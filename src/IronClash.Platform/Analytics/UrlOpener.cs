using System.Diagnostics;
using IronClash.Platform.Core;
using IronClash.Platform.Logging;

namespace IronClash.Platform.Analytics;

/// <summary>
/// Opens links from the game's settings in the desktop's browser. Only absolute http and https addresses
/// are handed on, as a single argument to the opener (never through a shell); anything else is logged and
/// refused. Headless, links are only recorded.
/// </summary>
public sealed class UrlOpener
{
    private readonly GameLog _log;
    private readonly bool _headless;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <summary>Addresses handed to the opener (or, headless, that would have been).</summary>
    public List<string> Opened { get; } = new();
    /// <summary>Texts refused as links.</summary>
    public List<string> Refused { get; } = new();

    public UrlOpener(GameLog log, bool headless, Func<ProcessStartInfo, bool>? launch = null)
    {
        _log = log;
        _headless = headless;
        _launch = launch ?? StartProcess;
    }

    /// <summary>The engine's opener, installed on first use.</summary>
    public static UrlOpener For(Engine engine)
    {
        var o = engine.GetService<UrlOpener>();
        if (o != null) return o;
        o = new UrlOpener(engine.Log, engine.Headless);
        engine.AddService(o);
        return o;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Refused.Add(url ?? "");
            _log.Warning($"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        var address = uri!.AbsoluteUri;
        Opened.Add(address);
        if (_headless)
        {
            _log.Info($"Open URL (headless, not launched): {address}");
            return true;
        }
        var psi = OpenerFor(address);
        try
        {
            if (_launch(psi)) { _log.Info($"Opened URL: {address}"); return true; }
            _log.Warning($"The desktop could not open {address}");
        }
        catch (Exception ex)
        {
            _log.Warning($"The desktop could not open {address}: {ex.Message}");
        }
        return false;
    }

    /// <summary>The desktop's opener with the address as its one argument.</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
