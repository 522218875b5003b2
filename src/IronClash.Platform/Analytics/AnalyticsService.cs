using System.Text;
using System.Text.Json;
using IronClash.Platform.Core;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;

namespace IronClash.Platform.Analytics;

/// <summary>Which analytics service an event went to.</summary>
public enum AnalyticsChannel
{
    /// <summary>The analytics SDK: a name alone or with one text parameter.</summary>
    Sdk,
    /// <summary>The engine's own analytics: custom events by name, with optional values.</summary>
    Custom,
}

/// <summary>One sent event.</summary>
public sealed record AnalyticsEvent(
    AnalyticsChannel Channel,
    string Name,
    string? ParameterName,
    string? ParameterValue,
    IReadOnlyDictionary<string, object?>? Values,
    double RealTime,
    DateTime Utc);

/// <summary>Where events go (a file, a test's recorder).</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent e);
}

/// <summary>Result of the analytics SDK's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableUpdaterequired, UnavailableOther }

/// <summary>
/// The analytics stand-in: both services' events go to every sink (the JSON-lines file in the data folder,
/// and the in-memory <see cref="Recorder"/> that tests read). Sending never waits and never fails the game.
/// </summary>
public sealed class AnalyticsService
{
    private readonly Engine? _engine;
    private readonly List<IAnalyticsSink> _sinks = new();

    public AnalyticsRecorder Recorder { get; } = new();

    /// <summary>What the dependency check reports; tests can make it fail.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    public AnalyticsService(Engine? engine, params IAnalyticsSink[] sinks)
    {
        _engine = engine;
        _sinks.Add(Recorder);
        _sinks.AddRange(sinks);
    }

    public IReadOnlyList<IAnalyticsSink> Sinks => _sinks;

    public void AddSink(IAnalyticsSink sink) => _sinks.Add(sink);

    /// <summary>Installs the service on an engine, writing to <paramref name="filePath"/> when given.</summary>
    public static AnalyticsService Install(Engine engine, string? filePath)
    {
        var service = filePath == null
            ? new AnalyticsService(engine)
            : new AnalyticsService(engine, new JsonLinesAnalyticsSink(filePath, engine.Log));
        engine.AddService(service);
        return service;
    }

    /// <summary>The engine's service; when none is installed, an in-memory one is (events are then only recorded).</summary>
    public static AnalyticsService For(Engine engine)
    {
        var s = engine.GetService<AnalyticsService>();
        if (s != null) return s;
        engine.Log.Warning("No analytics service installed; events are kept in memory only");
        return Install(engine, null);
    }

    /// <summary>The SDK's dependency check; the continuation runs on the main thread at the start of a frame.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        var status = DependencyCheckResult;
        if (_engine != null) _engine.Post(() => continuation(status));
        else continuation(status);
    }

    /// <summary>Analytics SDK event without parameters.</summary>
    public void LogEvent(string name) => Send(AnalyticsChannel.Sdk, name, null, null, null);

    /// <summary>Analytics SDK event with one text parameter.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Send(AnalyticsChannel.Sdk, name, parameterName, parameterValue, null);

    /// <summary>The engine's analytics: a custom event by name, with optional values.</summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, object?>? values = null) =>
        Send(AnalyticsChannel.Custom, name, null, null, values);

    private void Send(AnalyticsChannel channel, string name, string? parameter, string? value, IReadOnlyDictionary<string, object?>? values)
    {
        var e = new AnalyticsEvent(channel, name ?? "", parameter, value, values, _engine?.Clock.RealTime ?? 0, DateTime.UtcNow);
        foreach (var sink in _sinks)
        {
            try { sink.Write(e); }
            catch (Exception ex) { _engine?.Log.Warning($"Analytics sink failed: {ex.Message}"); }
        }
    }
}

/// <summary>Keeps sent events in memory (tests assert on them).</summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    /// <summary>Events kept; a long unattended run must not grow without end, so the oldest quarter goes first.</summary>
    public const int Capacity = 512;
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Write(AnalyticsEvent e)
    {
        // A long unattended run must not grow without end; the oldest events go first.
        if (_events.Count >= Capacity) _events.RemoveRange(0, Capacity / 4);
        _events.Add(e);
    }

    public IEnumerable<string> Names => _events.Select(e => e.Name);

    public bool Contains(string name, string? parameter = null, string? value = null) =>
        _events.Exists(e => e.Name == name && (parameter == null || e.ParameterName == parameter) && (value == null || e.ParameterValue == value));

    public void Clear() => _events.Clear();
}

/// <summary>Appends each event as one JSON object per line; a file that cannot be written is reported once and skipped.</summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly GameLog? _log;
    private bool _broken;

    public string Path { get; }

    /// <summary>Size past which the file moves to "NAME.1" and a new one starts.</summary>
    public long Limit { get; init; } = PrivateFiles.RotateAt;

    public JsonLinesAnalyticsSink(string path, GameLog? log = null) { Path = path; _log = log; }

    public void Write(AnalyticsEvent e)
    {
        if (_broken) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
            PrivateFiles.RotateIfFull(Path, Limit);
            using var f = PrivateFiles.OpenAppend(Path);
            f.Write(Encoding.UTF8.GetBytes(ToJson(e) + "\n"));
        }
        catch (Exception ex)
        {
            _broken = true;
            _log?.Warning($"Analytics file {Path} cannot be written ({ex.Message}); events are no longer saved");
        }
    }

    public static string ToJson(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Utc.ToString("O"));
            w.WriteString("service", e.Channel == AnalyticsChannel.Sdk ? "sdk" : "engine");
            w.WriteString("name", e.Name);
            if (e.ParameterName != null)
            {
                w.WriteString("parameter", e.ParameterName);
                w.WriteString("value", e.ParameterValue);
            }
            if (e.Values != null && e.Values.Count > 0)
            {
                w.WriteStartObject("values");
                foreach (var (k, v) in e.Values)
                {
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case float f when float.IsFinite(f): w.WriteNumber(k, f); break;
                        case double d when double.IsFinite(d): w.WriteNumber(k, d); break;
                        default: w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public const string FileName = "analytics.jsonl";

    /// <summary>The analytics file in the user's data folder.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(DataFolders.DataFolder(), FileName);

    /// <summary>The analytics file for a given environment (tests pass their own).</summary>
    public static string DefaultPath(Func<string, string?> env, string home, bool windows = false) =>
        System.IO.Path.Combine(DataFolders.DataFolder(env, windows, home), FileName);
}
