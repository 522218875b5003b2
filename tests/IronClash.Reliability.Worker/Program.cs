using System.Globalization;
using IronClash.Platform.Hosting;

namespace IronClash.Reliability;

/// <summary>
/// <c>monkey --ads MODE --seed N --minutes M --profile PATH --report FILE</c>: random presses, back keys and driving across the scenes.
/// <c>soak --seed N --minutes M --profile PATH --report FILE</c>: the autoplay bot level after level, back to the menu between levels.
/// <c>profile-stress --profile PATH [--seed N] [--ops N]</c>: coin and truck writes in a loop, for the kill tests (see <see cref="ProfileStress"/>).
/// Exit code 0: nothing found; 1: a problem (see the report); 2: bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ProfileStress.Command) return ProfileStress.Run(args[1..]);
        if (args.Length == 0 || args[0] is not ("monkey" or "soak"))
        {
            Console.Error.WriteLine("usage: worker monkey|soak|profile-stress [--ads MODE] [--seed N] [--minutes M] --profile PATH --report FILE");
            return 2;
        }
        var ads = AdsMode.Fill;
        int seed = 1;
        double minutes = 20;
        string? profile = null, report = null;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case "--ads": ads = Enum.Parse<AdsMode>(v, ignoreCase: true); break;
                case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--minutes": minutes = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--profile": profile = v; break;
                case "--report": report = v; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (profile == null || report == null) { Console.Error.WriteLine("--profile and --report are needed"); return 2; }

        var lines = new List<string>();
        bool clean = args[0] == "monkey"
            ? new Monkey(ads, seed, minutes * 60, profile).Run(lines)
            : new Soak(seed, minutes * 60, profile).Run(lines);
        File.WriteAllLines(report, lines);
        foreach (var l in lines) Console.WriteLine(l);
        return clean ? 0 : 1;
    }
}
