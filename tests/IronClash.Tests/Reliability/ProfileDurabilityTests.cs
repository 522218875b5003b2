/*
 * Checks the SQLite profile by running the worker's profile-stress as a child process and
 * comparing what it reported with what its files hold. The child prints an O line with the balance
 * once the profile is open, then a W line before and a C line after each write; TryParse turns the
 * last two into events. RunChain kills one child after another on the same profile and carries its
 * record of committed values from life to life, while the other test copies the files of a single
 * running child. Both reopen the result through OpenClean and read values with Stored. Each test
 * ends by writing a one-line summary to the report folder.
 */
using System.Globalization;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;
using IronClash.Tests.Storage;
using Xunit.Abstractions;

namespace IronClash.Tests.Reliability;

/// <summary>
/// The profile under real crashes: the reliability worker's <c>profile-stress</c> writes through the real
/// profile store in its own process, and the test kills it with SIGKILL at seeded random moments, then checks
/// the file it left. Short form: 220 kills; long form (IRONCLASH_LONG=1): 2000.
/// </summary>
[Trait("Category", "Reliability")]
public sealed class ProfileDurabilityTests
{
    private readonly ITestOutputHelper _output;

    public ProfileDurabilityTests(ITestOutputHelper output) { _output = output; }

    /// <summary>One reported write: <c>W</c> before the call, <c>C</c> once it returned.</summary>
    private readonly record struct Event(char What, long Op, string Key, string Value);

    /// <summary>
    /// Splits into at most four parts, so a value may itself contain spaces: "W 17 Name a b" gives
    /// Op 17, key Name and value "a b". An O line has too few parts or the wrong first letter and
    /// returns false with a default event.
    /// </summary>
    private static bool TryParse(string line, out Event e)
    {
        e = default;
        var parts = line.Split(' ', 4);
        if (parts.Length != 4 || parts[0] is not ("W" or "C") || !long.TryParse(parts[1], out var op)) return false;
        e = new Event(parts[0][0], op, parts[2], parts[3]);
        return true;
    }

    /// <summary>
    /// Returns the value as text so that it compares directly with the reported one; the invariant
    /// culture keeps a number's form independent of the machine. A key that is neither int nor
    /// string yields a marker rather than null, so it can't pass for a missing key.
    /// </summary>
    private static string? Stored(IPreferenceStore s, string key)
    {
        if (s.TryGetInt(key, out var i)) return i.ToString(CultureInfo.InvariantCulture);
        if (s.TryGetString(key, out var t)) return t;
        return s.HasKey(key) ? "<another type>" : null;
    }

    /// <summary>Opens a profile file the way the game does and insists it opened cleanly: not moved aside, writable, nothing logged.</summary>
    private static SqlitePreferenceStore OpenClean(string path, string context)
    {
        // Capture starts before the store is built, because opening happens in the constructor and
        // its warnings would otherwise be missed.
        var log = new GameLog();
        log.StartCapture();
        var store = new SqlitePreferenceStore(path, log);
        var complaints = log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.True(store.MovedAsideTo == null && !store.SavingDisabled && complaints.Count == 0,
            $"{context}: the profile did not open cleanly (moved aside: {store.MovedAsideTo}, saving disabled: {store.SavingDisabled}): {string.Join(" | ", complaints)}");
        return store;
    }

    /// <summary>
    /// Counts for one chain. The in-flight kills are counted per life, but the writes that landed
    /// are counted per key.
    /// </summary>
    private sealed class ChainFigures
    {
        public int Kills, KilledBeforeOpen, KilledWithWriteInFlight, InFlightWritesThatLanded, Commits;
    }

    [Fact]
    public void Killing_the_game_at_random_moments_never_loses_a_committed_value_or_invents_one()
    {
        const int chains = 4;
        // The count is split over the chains and rounded up: 220 gives (220 + 3) / 4 = 55 lives
        // each, and 221 would give 56 each, 224 in all. The final assertion therefore asks for at
        // least this many, not exactly.
        int kills = RunLength.Setting("IRONCLASH_KILLS", 220, 2000);
        // Each chain fills only its own slot, so the parallel loop needs no lock.
        var figures = new ChainFigures[chains];
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, c =>
            figures[c] = RunChain(c, (kills + chains - 1) / chains));

        int total = figures.Sum(f => f.Kills);
        // The zeros and the clean restarts can be written as fixed text because a failed assertion
        // in any chain leaves Parallel.For as an exception, and this line is then not reached.
        var summary = $"profile kills: {total} SIGKILLs in {chains} seeded chains, {total} restarts opened cleanly, 0 committed values lost, 0 unwritten values; " +
                      $"{figures.Sum(f => f.KilledBeforeOpen)} kills before the profile had opened, {figures.Sum(f => f.KilledWithWriteInFlight)} with a write in flight " +
                      $"({figures.Sum(f => f.InFlightWritesThatLanded)} of those writes had landed), {figures.Sum(f => f.Commits)} commits reported";
        _output.WriteLine(summary);
        File.WriteAllText(Path.Combine(RunLength.ReportFolder, "durability.txt"), summary + "\n");
        Assert.True(total >= kills);
    }

    private static ChainFigures RunChain(int chain, int lives)
    {
        using var dir = new TempFolder();
        var path = dir.PathOf("profile.db");
        // A fixed seed per chain repeats the same worker seeds and delays in each run, though
        // where a kill lands still depends on the machine's timing.
        var random = new Random(7100 + chain);
        var figures = new ChainFigures();
        // What the file must hold: the last committed value per key, every value ever written per key.
        var committed = new Dictionary<string, string>(StringComparer.Ordinal);
        // Kept over all lives, since a key may still hold a value written several lives ago.
        var written = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);

        for (int life = 0; life < lives; life++)
        {
            int seed = random.Next();
            // Most kills land in the write loop (timed from the moment the profile is open, whatever the machine's
            // load), the rest anywhere in start-up and the profile's opening.
            bool duringStartUp = random.Next(100) < 20;
            // The upper bounds are exclusive: 0 to 299 ms counted from the start, or 0 to 149 ms
            // counted from the O line.
            int delayMs = duringStartUp ? random.Next(0, 300) : random.Next(0, 150);
            var context = $"chain {chain}, life {life}, seed {seed}, killed {delayMs} ms after {(duringStartUp ? "the start" : "the profile opened")}";
            string[] lines;
            using var opened = new ManualResetEventSlim();
            using (var p = new ChildProcess(ChildProcess.WorkerDll, dir.Path, ["profile-stress", "--profile", path, "--seed", seed.ToString(CultureInfo.InvariantCulture)],
                       line => { if (line.StartsWith("O ", StringComparison.Ordinal)) opened.Set(); }))
            {
                if (!duringStartUp) Assert.True(opened.Wait(TimeSpan.FromSeconds(60)), $"{context}: the profile never opened:\n{ChildProcess.Tail(p.StandardError)}");
                Thread.Sleep(delayMs);
                // A worker that had already ended would leave a file from a normal exit or an
                // error, and the life would prove nothing about a kill.
                Assert.False(p.Process.HasExited, $"{context}: the stress mode ended by itself:\n{ChildProcess.Tail(p.StandardError)}");
                p.Kill();
                lines = p.Lines;
            }
            figures.Kills++;

            // Writes of this life that were announced but not confirmed, by key. Whatever remains
            // after the report is read was in flight at the kill.
            var pending = new Dictionary<string, string>(StringComparer.Ordinal);
            if (lines.Length == 0 || !lines[0].StartsWith("O ", StringComparison.Ordinal)) figures.KilledBeforeOpen++;
            else
            {
                // A key that was never committed counts as 0, which is the balance expected from a
                // new profile.
                var expected = committed.GetValueOrDefault("GetCoins", "0");
                Assert.True(lines[0] == "O " + expected, $"{context}: the game opened with balance '{lines[0]}', the file held {expected}");
            }
            foreach (var line in lines.Skip(1))
            {
                Assert.True(TryParse(line, out var e), $"{context}: unreadable report line '{line}'");
                if (e.What == 'W')
                {
                    pending[e.Key] = e.Value;
                    if (!written.TryGetValue(e.Key, out var set)) written[e.Key] = set = new HashSet<string>(StringComparer.Ordinal);
                    set.Add(e.Value);
                }
                else
                {
                    // A commit must confirm the latest announced value of its key. After W with
                    // 250, a C with 250 clears the entry, while a C with 300, or a second C,
                    // fails.
                    Assert.True(pending.Remove(e.Key, out var w) && w == e.Value, $"{context}: commit without its write: '{line}'");
                    committed[e.Key] = e.Value;
                    figures.Commits++;
                }
            }
            if (pending.Count > 0) figures.KilledWithWriteInFlight++;

            // Declared inside the loop, so the store is closed again before the next life's child
            // opens the same file.
            using var store = OpenClean(path, context);
            foreach (var key in store.Keys)
            {
                var value = Stored(store, key);
                Assert.True(written.TryGetValue(key, out var set) && set.Contains(value!),
                    $"{context}: \"{key}\" holds '{value}', which was never written");
            }
            // The exact check: a key holds either its last committed value or the one in flight.
            // The list is a snapshot because the loop body writes to the dictionary it is drawn
            // from.
            foreach (var key in committed.Keys.Union(pending.Keys).ToList())
            {
                var value = Stored(store, key);
                var last = committed.GetValueOrDefault(key);
                // Covers an in-flight write that left no trace, and a key that is absent and was
                // never committed, where both sides are null.
                if (value == last) continue;
                Assert.True(pending.TryGetValue(key, out var inFlight) && value == inFlight,
                    $"{context}: \"{key}\" holds '{value ?? "nothing"}'; the last committed value was '{last ?? "none"}'" +
                    (pending.TryGetValue(key, out var w) ? $" and '{w}' was being written" : ""));
                figures.InFlightWritesThatLanded++;
                // A landed write becomes the new baseline, otherwise the next life would be
                // measured against a value the file no longer holds. With 250 committed and 300
                // landed, the next child must open with 300.
                committed[key] = value!;
            }
        }
        return figures;
    }

    [Fact]
    public void A_copy_of_the_files_taken_while_the_game_writes_opens_with_a_value_from_the_copy_window()
    {
        int copies = RunLength.Setting("IRONCLASH_COPIES", 60, 600);
        using var dir = new TempFolder();
        var path = dir.PathOf("profile.db");
        var events = new List<Event>();
        // Guards the event list, which the output callback fills while the test reads it.
        var gate = new object();
        var opened = new ManualResetEventSlim();
        var random = new Random(4242);
        var windows = new List<(string File, long FirstOp, long LastOp)>();

        using (var p = new ChildProcess(ChildProcess.WorkerDll, dir.Path, ["profile-stress", "--profile", path, "--seed", "99"], line =>
               {
                   if (line.StartsWith("O ", StringComparison.Ordinal)) opened.Set();
                   else if (TryParse(line, out var e)) lock (gate) events.Add(e);
               }))
        {
            Assert.True(opened.Wait(TimeSpan.FromSeconds(30)), "the stress mode did not open the profile:\n" + p.StandardError);
            for (int k = 0; k < copies; k++)
            {
                Thread.Sleep(random.Next(2, 30));
                long first;
                // Read before copying starts, so it is a lower bound for what the copy may hold.
                // With no commit yet, LastOrDefault returns a default event and Op is 0.
                lock (gate) first = events.LastOrDefault(e => e.What == 'C' && e.Key == "GetCoins").Op;
                var copy = dir.PathOf($"copy{k}.db");
                // The log first, then the database: whatever the log holds was not yet (fully) checkpointed.
                if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
                File.Copy(path, copy);
                windows.Add((copy, first, long.MaxValue));
            }
            // Leaves time for the report lines of writes caught by the last copy to arrive; a
            // missing W line would make a genuine balance look invented.
            Thread.Sleep(50);
            p.Kill();
        }

        List<Event> all;
        lock (gate) all = events.ToList();
        foreach (var (copy, firstOp, _) in windows)
        {
            using var store = OpenClean(copy, $"copy {Path.GetFileName(copy)}");
            // With a first op of 40, the balance from W 40 or any later W fits, but one written
            // only by W 39 is too old. A balance of 0 fits without a W line only when no commit
            // had been seen.
            var balance = Stored(store, "GetCoins") ?? "0";
            // The balance is the one committed when the copy began, or one written after it.
            bool fits = (firstOp == 0 && balance == "0") ||
                        all.Any(e => e.What == 'W' && e.Key == "GetCoins" && e.Op >= firstOp && e.Value == balance);
            Assert.True(fits, $"{Path.GetFileName(copy)}: balance {balance} was not committed at or after op {firstOp}");
        }
        var summary = $"power-cut copies: {windows.Count} copies of profile.db(-wal) taken mid-write, all opened cleanly with a balance from their copy window; {all.Count(e => e.What == 'C')} commits during the run";
        _output.WriteLine(summary);
        File.WriteAllText(Path.Combine(RunLength.ReportFolder, "powercut.txt"), summary + "\n");
    }
}
