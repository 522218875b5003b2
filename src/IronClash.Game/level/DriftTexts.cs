namespace IronClash.Game.Level;

/// <summary>The drift counter's texts "+0" to "+1000", made once, so sliding round the arena makes no garbage.</summary>
internal static class DriftTexts
{
    private static readonly string[] Texts = Enumerable.Range(0, UIController.DriftPayout + 1).Select(i => "+" + i).ToArray();

    /// <summary>Makes the texts now (the level's start), not at the first drift point in play.</summary>
    public static void Make() => _ = Texts.Length;

    public static string For(int points) => points >= 0 && points < Texts.Length ? Texts[points] : "+" + points;
}
