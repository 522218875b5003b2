using System.Globalization;
using IronClash.Game.Profiles;
using IronClash.Platform.Logging;
using IronClash.Platform.Storage;

namespace IronClash.Reliability;

/// <summary>
/// <c>profile-stress</c>: opens the profile the way the game does and
/// credits coins and buys (and hands back) trucks in a loop through the game's own <see cref="ProfileStore"/>.
/// The durability tests kill it at random moments and check the file it leaves behind.
/// <para>
/// Standard output carries one line per event, flushed as it is written:
/// <c>O &lt;balance&gt;</c> once the profile is open; <c>W &lt;op&gt; &lt;key&gt; &lt;value&gt;</c> just before a write;
/// <c>C &lt;op&gt; &lt;key&gt; &lt;value&gt;</c> once the write has returned (committed). The log goes to standard error.
/// </para>
/// </summary>
public static class ProfileStress
{
    public const string Command = "profile-stress";

    public const string Usage = "usage: worker profile-stress --profile PATH [--seed N] [--ops N]";

    /// <summary>Runs the loop; <paramref name="args"/> are the options after <see cref="Command"/>.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        string? path = null;
        int seed = 1;
        long ops = long.MaxValue;
        for (int i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--profile": path = Next(); break;
                case "--seed" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): seed = s; break;
                case "--ops" when long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0: ops = n; break;
                default:
                    Console.Error.WriteLine($"{Command}: '{args[i]}' is not understood here. {Usage}");
                    return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(path))
        {
            Console.Error.WriteLine($"{Command} needs --profile PATH. {Usage}");
            return 2;
        }

        // The parent going away closes our input: stop rather than loop on as an orphan.
        var watchdog = new Thread(() =>
        {
            try { while (Console.In.Read() >= 0) { } } catch (IOException) { }
            Environment.Exit(3);
        }) { IsBackground = true };
        watchdog.Start();

        var log = new GameLog { MinimumLevel = LogLevel.Info };
        log.AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Text}"));
        var store = new SqlitePreferenceStore(path, log);
        var profile = new ProfileStore(store);
        var output = Console.Out;
        output.WriteLine($"O {profile.CoinBalance().ToString(CultureInfo.InvariantCulture)}");
        output.Flush();

        var random = new Random(seed);
        for (long op = 1; op <= ops; op++)
        {
            int roll = random.Next(100);
            if (roll < 70)
            {
                int n = random.Next(1, 1000);
                int next = (int)Math.Clamp((long)profile.CoinBalance() + n, int.MinValue, int.MaxValue);
                Report(output, 'W', op, ProfileKeys.GetCoins, next);
                profile.CreditCoins(n);
                Report(output, 'C', op, ProfileKeys.GetCoins, next);
            }
            else if (roll < 95)
            {
                int truck = random.Next(1, 8);
                var key = ProfileKeys.Cars(truck);
                if (profile.ReadFlag(key, false))
                {
                    // A lent truck that has been driven goes back: the truck can be bought again.
                    Report(output, 'W', op, key, 0);
                    profile.WriteFlag(key, false);
                    Report(output, 'C', op, key, 0);
                    continue;
                }
                int price = random.Next(1, 4000);
                int balance = profile.CoinBalance();
                if (balance < price) continue;
                Report(output, 'W', op, ProfileKeys.GetCoins, balance - price);
                if (!profile.TrySpendCoins(price)) throw new InvalidOperationException("a covered price was refused");
                Report(output, 'C', op, ProfileKeys.GetCoins, balance - price);
                Report(output, 'W', op, key, 1);
                profile.WriteFlag(key, true);
                Report(output, 'C', op, key, 1);
            }
            else
            {
                var text = DateTime.Now.ToString("G", CultureInfo.CurrentCulture);
                output.WriteLine($"W {op} {ProfileKeys.MTime} {text}");
                output.Flush();
                profile.WriteText(ProfileKeys.MTime, text);
                output.WriteLine($"C {op} {ProfileKeys.MTime} {text}");
                output.Flush();
            }
        }
        store.Dispose();
        return 0;
    }

    private static void Report(TextWriter output, char what, long op, string key, int value)
    {
        output.WriteLine($"{what} {op} {key} {value.ToString(CultureInfo.InvariantCulture)}");
        output.Flush();
    }
}
