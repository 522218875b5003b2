using System.Globalization;
using Xunit.Abstractions;

namespace IronClash.Tests.Reliability;

/// <summary>Runs the reliability worker (the monkey or the soak) and hands back its exit code, report and errors.</summary>
internal static class WorkerRun
{
    public static string WorkerDll => Path.Combine(AppContext.BaseDirectory, "IronClash.Reliability.Worker.dll");

    public static (int Code, string Report, string Errors) Run(string home, string name, params string[] args)
    {
        var report = Path.Combine(home, name + ".txt");
        using var p = new ChildProcess(WorkerDll, home, [.. args, "--profile", Path.Combine(home, name + ".db"), "--report", report]);
        int code = p.RunToEnd(TimeSpan.FromHours(RunLength.Long ? 6 : 0.25));
        var text = File.Exists(report) ? File.ReadAllText(report) : p.StandardOutput;
        return (code, text, p.StandardError);
    }
}

/// <summary>
/// The monkey and the soak, each in its own process (the reliability worker), so their memory and game
/// statics are their own and the runs go side by side. Minutes are game time (the scaled clock: a pause does
/// not count). Short form: 20 minutes of play per ad profile and a
/// 60-minute soak; long form (IRONCLASH_LONG=1): 2 hours per profile and a 3-hour soak.
/// </summary>
[Trait("Category", "Reliability")]
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void The_monkey_finds_no_exception_no_dead_end_and_no_leak_with_any_ad_profile()
    {
        int minutes = RunLength.Setting("IRONCLASH_MONKEY_MINUTES", 20, 120);
        using var dir = new Storage.TempFolder();
        string[] profiles = ["fill", "nofill", "offline", "slow", "flaky"];
        var results = new (int Code, string Report, string Errors)[profiles.Length];
        Parallel.For(0, profiles.Length, new ParallelOptions { MaxDegreeOfParallelism = profiles.Length }, i =>
            results[i] = WorkerRun.Run(dir.Path, "monkey-" + profiles[i], "monkey", "--ads", profiles[i],
                "--seed", (500 + i).ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture)));

        var all = string.Join("\n", results.Select(r => r.Report.TrimEnd()));
        _output.WriteLine(all);
        File.WriteAllText(Path.Combine(RunLength.ReportFolder, "monkey.txt"), all + "\n");
        for (int i = 0; i < profiles.Length; i++)
            Assert.True(results[i].Code == 0, $"monkey with --ads {profiles[i]} found problems (exit {results[i].Code}):\n{results[i].Report}\n{ChildProcess.Tail(results[i].Errors)}");
    }
}

[Trait("Category", "Reliability")]
public sealed class SoakTests
{
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void A_long_autoplay_soak_keeps_managed_memory_at_each_return_to_the_menu_within_5_percent_of_the_first()
    {
        int minutes = RunLength.Setting("IRONCLASH_SOAK_MINUTES", 60, 180);
        using var dir = new Storage.TempFolder();
        var (code, report, errors) = WorkerRun.Run(dir.Path, "soak", "soak", "--seed", "11", "--minutes", minutes.ToString(CultureInfo.InvariantCulture));
        _output.WriteLine(report);
        File.WriteAllText(Path.Combine(RunLength.ReportFolder, "soak.txt"), report);
        Assert.True(code == 0, $"the soak found problems (exit {code}):\n{report}\n{ChildProcess.Tail(errors)}");
    }
}
