/*
 * Command-line entry point that picks a chore from the first argument and turns its outcome into
 * an exit code. Icons are drawn and written here, while packaging and header reading are handed to
 * Packager and PeFile. Expected failures become one line on stderr and exit code 1, and a command
 * that matches no case prints the usage and returns 2.
 */
namespace IronClash.Release;

/// <summary>
/// Release chores: <c>icon</c> redraws the icon files under assets/icon; <c>package RID...</c> builds the
/// players' archives (linux-x64, win-x64, osx-arm64, osx-x64, or <c>all</c>) into artifacts/;
/// <c>exe-kind FILE</c> says whether a Windows executable is a windowed or a console program.
/// </summary>
internal static class Program
{
    public const string Usage = """
        Usage: dotnet run --project tools/IronClash.Release -- COMMAND

          package RID... [--out DIR]   release archives for linux-x64, win-x64, osx-arm64, osx-x64 or all (default DIR: artifacts)
          icon [DIR]                   redraw the icon PNGs (16 to 512 px) and the .ico (default DIR: assets/icon)
          exe-kind FILE                print the Windows subsystem of FILE (gui or console); exit 1 unless gui
        """;

    public static int Main(string[] args)
    {
        try
        {
            switch (args.FirstOrDefault())
            {
                case "icon":
                    // Repo.Root is called only when no folder is given, so an explicit folder
                    // needs no checkout.
                    WriteIcons(args.Length > 1 ? args[1] : Repo.IconFolder(Repo.Root()));
                    return 0;
                case "package":
                    return Packager.Run(args[1..]);
                // With any other argument count the guard fails and control falls to default,
                // giving usage and exit code 2.
                case "exe-kind" when args.Length == 2:
                {
                    var kind = PeFile.Subsystem(File.ReadAllBytes(args[1]));
                    Console.WriteLine($"{args[1]}: {PeFile.Describe(kind)}");
                    return kind == PeFile.WindowsGui ? 0 : 1;
                }
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception ex) when (ex is ReleaseException or IOException or UnauthorizedAccessException)
        {
            // Exception types outside the filter above are not caught and end the process with a
            // stack trace.
            Console.Error.WriteLine($"release: {ex.Message}");
            return 1;
        }
    }

    private static void WriteIcons(string folder)
    {
        Directory.CreateDirectory(folder);
        // Keeps each rendering by size so the .ico reuses the same pictures instead of drawing
        // them again.
        var images = new Dictionary<int, Rgba>();
        foreach (var size in IconArt.Sizes)
        {
            images[size] = IconArt.Render(size);
            File.WriteAllBytes(Repo.IconPng(folder, size), Png.Encode(images[size]));
        }
        // Each size listed here must also be in IconArt.Sizes, because the dictionary lookup
        // throws on a missing key.
        File.WriteAllBytes(Path.Combine(folder, Repo.IcoName), IconFiles.Ico(new[] { 16, 24, 32, 48, 64, 256 }.Select(s => images[s]).ToList()));
        Console.WriteLine($"icon: {IconArt.Sizes.Length} PNGs and {Repo.IcoName} in {folder}");
    }
}
