using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace IronClash.Tests.Smoke;

/// <summary>
/// The same seed and the same frames give the same run in any process: each scene is played twice, each time in a
/// process of its own, and the two runs must end on the same state digest. Within one process a run can look
/// repeatable while it is not (a hash seeded per process, an order the physics picks afresh in each process).
/// </summary>
public sealed partial class RepeatedRunTests
{
    private const int Frames = 6000;

    private static readonly string[][] Scenes =
    {
        new[] { "--scene", "DemolitionArena", "--level", "1" },
        new[] { "--scene", "DemolitionArena", "--level", "5" },
        new[] { "--scene", "DemolitionArena", "--level", "10" },
        new[] { "--scene", "WhirlPool", "--level", "1" },
        new[] { "--scene", "WhirlPool", "--level", "5" },
        new[] { "--scene", "WhirlPool", "--level", "10" },
        new[] { "--scene", "DeathMatch", "--level", "1" },
        new[] { "--scene", "DeathMatch", "--level", "5" },
        new[] { "--scene", "DeathMatch", "--level", "10" },
        new[] { "--scene", "1" },
        new[] { "--scene", "2" },
        new[] { "--scene", "3" },
        new[] { "--scene", "4" },
        new[] { "--scene", "5" },
        new[] { "--scene", "6" },
        new[] { "--scene", "NewMainMenu1" },
    };

    [GeneratedRegex(@"state digest: ([0-9a-f]{64})$", RegexOptions.Multiline)]
    private static partial Regex DigestLine();

    [Fact]
    public void Every_scene_ends_on_the_same_digest_in_two_processes()
    {
        var runs = Scenes.SelectMany(s => new[] { (Scene: s, Copy: 0), (Scene: s, Copy: 1) }).ToArray();
        var digests = new ConcurrentDictionary<(string, int), string>();
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, run =>
        {
            var name = string.Join(' ', run.Scene);
            var home = GameProcess.TempHome();
            try
            {
                var args = new[] { "--headless", "--autoplay", "--seed", "3", "--frames", Frames.ToString() }.Concat(run.Scene).ToArray();
                var r = GameProcess.Run(home, display: false, TimeSpan.FromMinutes(8), args);
                var m = DigestLine().Matches(r.Output);
                if (r.ExitCode != 0 || m.Count != 1)
                    problems.Add($"{name}: exit {r.ExitCode}{(r.TimedOut ? " (timed out)" : "")}, {m.Count} digest lines; {r.Error}");
                else digests[(name, run.Copy)] = m[0].Groups[1].Value;
            }
            finally { Directory.Delete(home, recursive: true); }
        });
        foreach (var s in Scenes)
        {
            var name = string.Join(' ', s);
            if (digests.TryGetValue((name, 0), out var a) && digests.TryGetValue((name, 1), out var b) && a != b)
                problems.Add($"{name}: {a} in one process, {b} in the other");
        }
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }
}
