using System.Reflection;

namespace IronClash.Platform.Hosting;

/// <summary>The game's version as the build stamped it (one number for every assembly of the game).</summary>
public static class GameVersion
{
    /// <summary>"1.2.3", without the source revision the build may append after a '+'.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var asm = typeof(GameVersion).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
