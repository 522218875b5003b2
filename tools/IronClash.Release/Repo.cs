namespace IronClash.Release;

internal static class Repo
{
    /// <summary>The checkout this tool belongs to: the first folder above the working folder (or the tool) with the solution.</summary>
    public static string Root()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "IronClash.slnx"))) return d.FullName;
        throw new ReleaseException("run this inside the IronClash checkout (no IronClash.slnx found above here)");
    }

    public static string IconFolder(string root) => Path.Combine(root, "assets", "icon");
    public static string IconPng(string folder, int size) => Path.Combine(folder, $"ironclash-{size}.png");
    public const string IcoName = "ironclash.ico";
}

/// <summary>A failure the tool reports in one line and exits 1 for.</summary>
internal sealed class ReleaseException(string message) : Exception(message);
