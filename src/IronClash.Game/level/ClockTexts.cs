namespace IronClash.Game.Level;

/// <summary>Clock texts by whole second, built once each, so the running clock makes no garbage.</summary>
internal static class ClockTexts
{
    private static readonly Dictionary<int, string> Cache = new();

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
