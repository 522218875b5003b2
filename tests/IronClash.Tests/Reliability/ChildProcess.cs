using System.Diagnostics;
using System.Text;

namespace IronClash.Tests.Reliability;

/// <summary>
/// Runs the game executable (or the reliability worker) as a separate process from the copies built next to
/// the tests. Data and state folders point into <paramref name="home"/>, so a run never touches the user's own
/// profile, log or analytics file.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly StringBuilder _out = new(), _err = new();
    private readonly object _gate = new();
    private readonly TaskCompletionSource _outDone = new(), _errDone = new();

    public Process Process { get; }

    /// <summary>Called with each line of standard output as it arrives (on a pool thread).</summary>
    public Action<string>? OnLine { get; }

    public static string GameDll => typeof(IronClash.Program).Assembly.Location;

    /// <summary>The reliability worker (monkey, soak and the profile stress loop the kill tests use).</summary>
    public static string WorkerDll => Path.Combine(AppContext.BaseDirectory, "IronClash.Reliability.Worker.dll");

    public ChildProcess(string dll, string home, IEnumerable<string> args, Action<string>? onLine = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        OnLine = onLine;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        Process = new Process { StartInfo = psi };
        Process.Start();
        // Each stream is read on a thread of its own, not the thread pool: with many tests blocked in waits at
        // once the pool can be starved for longer than a run, and the output of a finished child then
        // seems to never end.
        Reader("child stdout", () => ReadOutput(Process.StandardOutput.BaseStream));
        Reader("child stderr", () => ReadErrors(Process.StandardError));
    }

    private static void Reader(string name, Action read) => new Thread(() => read()) { IsBackground = true, Name = name }.Start();

    private void ReadErrors(StreamReader reader)
    {
        try
        {
            string? line;
            while ((line = reader.ReadLine()) != null)
                lock (_gate) _err.AppendLine(line);
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally { _errDone.TrySetResult(); }
    }

    // Raw reading, because a line cut off by the kill must be told from a whole one: only text up to the
    // last newline counts (the data-received event would hand over the cut tail as if it were a line).
    private void ReadOutput(Stream stream)
    {
        var buffer = new byte[8192];
        var pending = new List<byte>();
        try
        {
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != (byte)'\n') { pending.Add(buffer[i]); continue; }
                    var line = Encoding.UTF8.GetString(pending.ToArray()).TrimEnd('\r');
                    pending.Clear();
                    lock (_gate) _out.Append(line).Append('\n');
                    OnLine?.Invoke(line);
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally { _outDone.TrySetResult(); }
    }

    /// <summary>The whole lines written to standard output so far.</summary>
    public string[] Lines
    {
        get { lock (_gate) return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries); }
    }

    public string StandardOutput { get { lock (_gate) return _out.ToString(); } }
    public string StandardError { get { lock (_gate) return _err.ToString(); } }

    /// <summary>SIGKILL on Unix: no handler, no flush, no clean-up in the victim.</summary>
    public void Kill()
    {
        try { Process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { /* already gone */ }
        WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>The child exited but something it left behind kept its output open past the wait.</summary>
    public bool OutputOpenAfterExit { get; private set; }

    /// <summary>Waits for the exit and for both output streams to be read to their end; false on a timeout.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!Process.WaitForExit(timeout)) return false;
        if (Task.WaitAll(new[] { _outDone.Task, _errDone.Task }, TimeSpan.FromSeconds(30))) return true;
        OutputOpenAfterExit = true;
        return false;
    }

    /// <summary>Runs to the end and returns the exit code; kills the process and fails after <paramref name="timeout"/>.</summary>
    public int RunToEnd(TimeSpan timeout)
    {
        if (!WaitForExit(timeout))
        {
            Kill();
            string what = OutputOpenAfterExit ? $"the process exited (code {Process.ExitCode}) but its output stayed open" : $"the process did not finish within {timeout}";
            Assert.Fail($"{what}; output so far:\n{Tail(StandardOutput)}\n{Tail(StandardError)}");
        }
        return Process.ExitCode;
    }

    public static string Tail(string text, int lines = 40)
    {
        var all = text.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    public void Dispose()
    {
        if (!Process.HasExited) Kill();
        Process.Dispose();
    }
}

/// <summary>Long forms of the reliability runs: set IRONCLASH_LONG=1 (see the README's Reliability section).</summary>
internal static class RunLength
{
    public static bool Long => Environment.GetEnvironmentVariable("IRONCLASH_LONG") == "1";

    /// <summary>A whole-number setting from the environment, for trying a run with other figures.</summary>
    public static int Setting(string name, int shortForm, int longForm)
    {
        var text = Environment.GetEnvironmentVariable(name);
        if (int.TryParse(text, out var v) && v > 0) return v;
        return Long ? longForm : shortForm;
    }

    /// <summary>Where a run writes its figures (the reliability note quotes them); also echoed to the test output.</summary>
    public static string ReportFolder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("IRONCLASH_RELIABILITY_REPORTS")
                      ?? Path.Combine(Path.GetTempPath(), "ironclash-reliability");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
