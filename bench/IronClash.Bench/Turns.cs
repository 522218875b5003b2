using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace IronClash.Bench;

/// <summary>
/// Two programs measured in turn. A figure and its reference (the game and the bare program, the game with
/// and without a pass) run side by side as child processes; each is warmed, then waits, and the parent lets
/// them draw alternately for short stretches. Whatever load the machine has, both see the same minute of it,
/// so their ratio is of the programs, not of the moment.
/// </summary>
/// <remarks>
/// The child's side: <see cref="Ready"/> once warmed, then <see cref="Wait"/> for a stretch's length (null:
/// quit), <see cref="Done"/> after it. Lines go through stdout starting with "turns:", commands come on stdin.
/// </remarks>
public static class Turns
{
    public const string Prefix = "turns: ";

    public static void Ready(string info) => Console.WriteLine($"{Prefix}ready {info}");

    /// <summary>A stretch is over; its median frame goes with the word, for figures paired round by round.</summary>
    public static void Done(double medianMs) => Console.WriteLine($"{Prefix}done {medianMs.ToString("R", CultureInfo.InvariantCulture)}");

    /// <summary>Blocks until the parent says how long to draw (seconds), or null when it says to stop.</summary>
    public static double? Wait()
    {
        var line = Console.In.ReadLine();
        if (line == null || !line.StartsWith("run ", StringComparison.Ordinal)) return null;
        return double.TryParse(line.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : null;
    }
}

/// <summary>The parent's side of <see cref="Turns"/>: one child process taking turns.</summary>
public sealed class TurnTaker : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly Process _p;
    private readonly BlockingCollection<string> _turnLines = new();
    private readonly System.Text.StringBuilder _other = new();
    private readonly string _output;
    public string Label { get; }
    public string? Failure { get; private set; }

    private TurnTaker(Process p, string output, string label)
    {
        _p = p;
        _output = output;
        Label = label;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = _p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith(Turns.Prefix, StringComparison.Ordinal)) _turnLines.Add(line[Turns.Prefix.Length..]);
                else lock (_other) _other.AppendLine(line);
            }
            _turnLines.CompleteAdding();
        }) { IsBackground = true };
        reader.Start();
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_other) _other.AppendLine(e.Data); };
        _p.BeginErrorReadLine();
    }

    /// <summary>Starts this program in a child mode (window or bare) that takes turns.</summary>
    public static TurnTaker Start(string mode, string label, params string[] args)
    {
        var output = Path.Combine(Path.GetTempPath(), $"ironclash-bench-{label}-{Environment.ProcessId}.json");
        var psi = Suite.ChildStart(mode, args);
        psi.RedirectStandardInput = true;
        foreach (var a in new[] { "--turns", "1", "--out", output, "--label", label }) psi.ArgumentList.Add(a);
        return new TurnTaker(Process.Start(psi)!, output, label);
    }

    /// <summary>Waits for the child to be warmed; the words after "ready" (null if it never got there).</summary>
    public string[]? WaitReady()
    {
        var line = Next();
        if (line == null || !line.StartsWith("ready", StringComparison.Ordinal)) { Fail($"never ready ({line ?? "no answer"})"); return null; }
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
    }

    /// <summary>Each stretch's median frame (ms), in the order drawn.</summary>
    public List<double> Stretches { get; } = new();

    /// <summary>Lets the child draw for <paramref name="seconds"/> and waits until it has.</summary>
    public bool Draw(double seconds)
    {
        if (Failure != null) return false;
        try
        {
            _p.StandardInput.WriteLine("run " + seconds.ToString(CultureInfo.InvariantCulture));
            _p.StandardInput.Flush();
        }
        catch (IOException) { Fail("gone"); return false; }
        var line = Next();
        if (line != null && line.StartsWith("done ", StringComparison.Ordinal)
            && double.TryParse(line.AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture, out var median))
        {
            Stretches.Add(median);
            return true;
        }
        Fail($"stretch not finished ({line ?? "no answer"})");
        return false;
    }

    /// <summary>Tells the child to stop and reads the figures it wrote.</summary>
    public List<Row> Finish()
    {
        try
        {
            _p.StandardInput.WriteLine("quit");
            _p.StandardInput.Flush();
        }
        catch (IOException) { }
        if (!_p.WaitForExit(Patience)) { _p.Kill(true); Fail("did not quit"); }
        if (!File.Exists(_output))
        {
            Fail($"no figures (exit {(_p.HasExited ? _p.ExitCode : -1)})");
            return new List<Row>();
        }
        var rows = FrameReport.ReadJson(_output);
        File.Delete(_output);
        return rows;
    }

    private string? Next() => _turnLines.TryTake(out var line, Patience) ? line : null;

    private void Fail(string why)
    {
        if (Failure != null) return;
        string other;
        lock (_other) other = _other.ToString().Trim();
        Failure = why;
        Console.WriteLine($"{Label}: {why}{(other.Length > 0 ? ": " + other : "")}");
    }

    /// <summary>
    /// Warms both, then lets them draw one after the other, <paramref name="rounds"/> times each for
    /// <paramref name="seconds"/>; false when either failed on the way.
    /// </summary>
    public static bool Alternate(TurnTaker a, TurnTaker b, int rounds, double seconds)
    {
        for (int i = 0; i < rounds; i++)
        {
            // Who goes first swaps every round: a trend in the load over the minute falls on both alike.
            var (first, second) = i % 2 == 0 ? (a, b) : (b, a);
            if (!first.Draw(seconds) || !second.Draw(seconds)) return false;
        }
        return true;
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(true); } catch (InvalidOperationException) { }
        _p.Dispose();
        try { File.Delete(_output); } catch (IOException) { }
    }
}
