namespace IronClash.Platform.Logging;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime);

/// <summary>
/// The one log of a run. Sinks receive every entry; tests attach a capture and assert on the fixed texts.
/// </summary>
public sealed class GameLog
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly List<LogEntry> _captured = new();
    private bool _capture;
    private readonly object _gate = new();

    /// <summary>Supplies the timestamp written with each entry (the engine's real time).</summary>
    public Func<double> Clock { get; set; } = () => 0;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }

    /// <summary>Starts keeping every entry in memory (for tests and the monkey runner).</summary>
    public void StartCapture() { lock (_gate) { _capture = true; } }

    public IReadOnlyList<LogEntry> Captured { get { lock (_gate) return _captured.ToArray(); } }

    public bool Contains(string text) { lock (_gate) return _captured.Exists(e => e.Text == text); }

    public bool ContainsFragment(string fragment) { lock (_gate) return _captured.Exists(e => e.Text.Contains(fragment, StringComparison.Ordinal)); }

    public int Count(string text) { lock (_gate) return _captured.FindAll(e => e.Text == text).Count; }

    public void ClearCaptured() { lock (_gate) _captured.Clear(); }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, text, Clock());
        lock (_gate)
        {
            if (_capture) _captured.Add(entry);
            foreach (var s in _sinks)
            {
                try { s(entry); } catch { /* a broken sink must not take the game down */ }
            }
        }
    }

    /// <summary>Whether an entry at <paramref name="level"/> would reach anyone (a sink or the capture).</summary>
    public bool Heard(LogLevel level)
    {
        if (level < MinimumLevel) return false;
        lock (_gate) return _capture || _sinks.Count > 0;
    }

    /// <summary>
    /// <paramref name="text"/> followed by <paramref name="number"/> (invariant culture); the line is only made
    /// when someone hears it, so a frequent event with nobody listening makes no garbage.
    /// </summary>
    public void Info(string text, float number) => Write(LogLevel.Info, text, number);

    /// <inheritdoc cref="Info(string, float)"/>
    public void Debug(string text, float number) => Write(LogLevel.Debug, text, number);

    private void Write(LogLevel level, string text, float number)
    {
        if (!Heard(level)) return;
        Write(level, text + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// The user's home folder written as "~" in what leaves the process (console, log file): a log pasted into
    /// a bug report should not carry the user's account name, which the home path holds.
    /// </summary>
    public static string WithoutHome(string text) => WithoutHome(text, HomeFolder);

    public static string WithoutHome(string text, string? home)
    {
        home = home?.TrimEnd('/', '\\');
        if (string.IsNullOrEmpty(home) || home.Length < 2 || text.IndexOf(home, StringComparison.Ordinal) < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (true)
        {
            int k = text.IndexOf(home, i, StringComparison.Ordinal);
            if (k < 0) { sb.Append(text, i, text.Length - i); break; }
            int end = k + home.Length;
            // Only the whole folder: "/home/al" must not eat the start of "/home/alice".
            bool whole = end == text.Length || text[end] is '/' or '\\' or ' ' or '\'' or '"' or ')' or ';' or ',' or ':';
            bool starts = k == 0 || text[k - 1] is ' ' or '\'' or '"' or '(' or '=' or ':' or '\n';
            sb.Append(text, i, k - i).Append(whole && starts ? "~" : home);
            i = end;
        }
        return sb.ToString();
    }

    private static readonly string? HomeFolder = FindHome();

    private static string? FindHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") : home;
    }

    /// <summary>
    /// <paramref name="text"/> without its colour markup ("&lt;color=red&gt;" and "&lt;/color&gt;"): a few fixed
    /// texts carry it for an engine console that paints them; a terminal or a log file would show the tags.
    /// </summary>
    public static string WithoutMarkup(string text)
    {
        if (text.IndexOf("color", StringComparison.OrdinalIgnoreCase) < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('<', i);
            if (open < 0) { sb.Append(text, i, text.Length - i); break; }
            int close = text.IndexOf('>', open);
            if (close < 0) { sb.Append(text, i, text.Length - i); break; }
            var tag = text.AsSpan(open + 1, close - open - 1);
            bool colour = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/color", StringComparison.OrdinalIgnoreCase);
            sb.Append(text, i, open - i);
            if (!colour) sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Console sink: warnings and errors to stderr.</summary>
    public static Action<LogEntry> ConsoleSink => e =>
    {
        var line = $"[{e.Level}] {WithoutHome(WithoutMarkup(e.Text))}";
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(line); else Console.WriteLine(line);
    };

    /// <summary>
    /// File sink, appended; failures to open the file are reported once and ignored, and a write that fails
    /// (a full disk) is dropped. Past <paramref name="limit"/> bytes the file moves to "NAME.1" and a new one starts.
    /// </summary>
    public static Action<LogEntry>? FileSink(string path, out string? problem, long limit = IronClash.Platform.Storage.PrivateFiles.RotateAt)
    {
        problem = null;
        try
        {
            IronClash.Platform.Storage.PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            IronClash.Platform.Storage.PrivateFiles.RotateIfFull(path, limit);
            var writer = new StreamWriter(IronClash.Platform.Storage.PrivateFiles.OpenAppend(path)) { AutoFlush = true };
            long size = writer.BaseStream.Length;
            return e =>
            {
                // A full disk must never stop the game: the line still reached the console.
                try
                {
                    if (size >= limit)
                    {
                        writer.Dispose();
                        IronClash.Platform.Storage.PrivateFiles.RotateIfFull(path, limit);
                        writer = new StreamWriter(IronClash.Platform.Storage.PrivateFiles.OpenAppend(path)) { AutoFlush = true };
                        size = writer.BaseStream.Length;
                    }
                    var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {WithoutHome(WithoutMarkup(e.Text))}";
                    size += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    writer.WriteLine(line);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            };
        }
        catch (Exception ex)
        {
            problem = $"Log file {path} cannot be written ({ex.Message}); logging to the console only";
            return null;
        }
    }
}
