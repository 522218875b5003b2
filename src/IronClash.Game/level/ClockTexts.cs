namespace IronClash.Game.Level;

/// <summary>Clock texts by whole second, built once each, so the running clock makes no garbage.</summary>
internal static class ClockTexts
{
    private static readonly Dictionary<int, string> Cache = new();

    /// <summary>Builds the texts from 0 to <paramref name="upTo"/> seconds now, at level load, rather than one a second in play.</summary>
    public static void Prepare(int upTo)
    {
        upTo = Math.Clamp(upTo, 0, 99 * 60 + 59);
        lock (Cache)
        {
            Cache.EnsureCapacity(upTo + 1);
            for (int s = 0; s <= upTo; s++) For(s);
        }
    }

    public static string For(int wholeSeconds)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(wholeSeconds, out var text)) return text;
            int m = wholeSeconds / 60, sec = wholeSeconds % 60;
            text = m.ToString("00") + ":" + sec.ToString("00");
            Cache[wholeSeconds] = text;
            return text;
        }
    }
}
