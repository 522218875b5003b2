/*
 * Turns platform names from the command line into one archive each, and stops at the first failure
 * with a ReleaseException. Run reads the version once, then Package takes each platform through a
 * staging folder: publish, check, add the texts and desktop files, pack, delete the stage. The
 * order matters, because the checks look at the published output and the macOS icon is built from
 * PNG files that they have already found there. Tar and Zip share the same sorted listing, entry
 * names and file modes, so both formats lay out the same tree.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace IronClash.Release;

/// <summary>
/// Builds the players' archives: a self-contained ReadyToRun publish per platform, with the licences, a
/// READ-ME for players and what each desktop needs (Linux: the menu entry and its install scripts; macOS: an
/// .app bundle), checked and packed as tar.gz (Linux) or zip.
/// </summary>
internal static class Packager
{
    /// <summary>
    /// The prefixes linux, win and osx steer every platform choice below, so a new entry must start
    /// with one of them or those choices need extending.
    /// </summary>
    public static readonly string[] Platforms = { "linux-x64", "win-x64", "osx-arm64", "osx-x64" };

    /// <summary>
    /// Also the base name of the metainfo and desktop files in packaging/linux, which must be
    /// renamed along with it.
    /// </summary>
    public const string AppId = "io.ironclash.IronClash";

    public static int Run(string[] args)
    {
        var rids = new List<string>();
        string? outDir = null;
        // Platforms add up in the order given, and repeats are dropped later by Distinct, so "all
        // win-x64" packages Windows once. An --out with nothing after it falls through to the
        // error about unknown platforms.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "all") rids.AddRange(Platforms);
            else if (Platforms.Contains(args[i])) rids.Add(args[i]);
            else throw new ReleaseException($"'{args[i]}' is not a platform; use {string.Join(", ", Platforms)} or all");
        }
        if (rids.Count == 0) throw new ReleaseException($"name the platforms to package: {string.Join(", ", Platforms)} or all");

        var root = Repo.Root();
        outDir = Path.GetFullPath(outDir ?? Path.Combine(root, "artifacts"));
        // Read before any publish starts, so a missing version fails at once and all archives of a
        // run carry the same one.
        var version = Version(root);
        foreach (var rid in rids.Distinct())
        {
            var sw = Stopwatch.StartNew();
            var archive = Package(root, outDir, rid, version);
            Console.WriteLine($"package: {archive} ({new FileInfo(archive).Length / (1024.0 * 1024.0):F1} MiB, {sw.Elapsed.TotalSeconds:F0} s)");
        }
        return 0;
    }

    /// <summary>The version every assembly of the game is stamped with.</summary>
    public static string Version(string root)
    {
        // A plain text search that takes the first match: a Version element written with
        // attributes would not be found.
        var m = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<Version>([^<]+)</Version>");
        if (!m.Success) throw new ReleaseException("Directory.Build.props sets no <Version>");
        return m.Groups[1].Value.Trim();
    }

    /// <summary>
    /// The stage holds a single folder named like the archive, so unpacking yields one folder. On
    /// macOS the game goes down into the bundle's MacOS folder while the licences and READ-ME stay
    /// beside the bundle; elsewhere both share the top folder.
    /// </summary>
    private static string Package(string root, string outDir, string rid, string version)
    {
        bool linux = rid.StartsWith("linux"), windows = rid.StartsWith("win"), mac = rid.StartsWith("osx");
        var name = $"IronClash-{version}-{rid}";
        var stage = Path.Combine(outDir, "stage", rid);
        // A run that failed midway leaves its stage behind. Its old files would end up in the
        // archive, and File.Copy, which does not overwrite here, would throw on them.
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        var top = Path.Combine(stage, name);
        var contents = Path.Combine(top, "IronClash.app", "Contents");
        var game = mac ? Path.Combine(contents, "MacOS") : top;
        Directory.CreateDirectory(game);

        Publish(root, rid, game);
        Check(root, rid, game);

        var packaging = Path.Combine(root, "packaging");
        // Windows and macOS open .txt files with a double-click; Linux players know LICENSE.
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(top, linux ? "LICENSE" : "LICENSE.txt"));
        File.Copy(Path.Combine(packaging, "THIRD-PARTY-NOTICES.txt"), Path.Combine(top, "THIRD-PARTY-NOTICES.txt"));
        var readMe = File.ReadAllText(Path.Combine(packaging, $"READ-ME-{(linux ? "linux" : windows ? "windows" : "macos")}.txt"))
            .Replace("@VERSION@", version).Replace("@ARCH@", rid == "osx-arm64" ? "Apple silicon" : "Intel");
        if (windows) readMe = readMe.ReplaceLineEndings("\r\n");
        File.WriteAllText(Path.Combine(top, "READ-ME.txt"), readMe);

        if (linux)
        {
            var share = Path.Combine(top, "share");
            Directory.CreateDirectory(share);
            var metainfo = Path.Combine(packaging, "linux", $"{AppId}.metainfo.xml");
            // The version is escaped so that its dots match only dots; otherwise 1.2.0 would also
            // accept a release 1x2x0.
            if (!Regex.IsMatch(File.ReadAllText(metainfo), $"<release version=\"{Regex.Escape(version)}\""))
                throw new ReleaseException($"{metainfo} has no <release version=\"{version}\">: add this release to it");
            File.Copy(metainfo, Path.Combine(share, $"{AppId}.metainfo.xml"));
            File.Copy(Path.Combine(packaging, "linux", $"{AppId}.desktop"), Path.Combine(share, $"{AppId}.desktop"));
            foreach (var script in new[] { "install.sh", "uninstall.sh" })
                File.Copy(Path.Combine(packaging, "linux", script), Path.Combine(top, script));
        }
        if (mac)
        {
            File.WriteAllText(Path.Combine(contents, "Info.plist"), File.ReadAllText(Path.Combine(packaging, "macos", "Info.plist")).Replace("@VERSION@", version));
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            // Taken from the published assets rather than the source tree; Check has already made
            // sure that each size exists.
            var pngs = IconArt.Sizes.ToDictionary(s => s, s => File.ReadAllBytes(Repo.IconPng(Path.Combine(game, "assets", "icon"), s)));
            File.WriteAllBytes(Path.Combine(contents, "Resources", "IronClash.icns"), IconFiles.Icns(pngs));
        }

        Directory.CreateDirectory(outDir);
        var archive = Path.Combine(outDir, name + (linux ? ".tar.gz" : ".zip"));
        // Does nothing when there is no such file. An older archive has to go first because
        // ZipArchiveMode.Create refuses an existing one.
        File.Delete(archive);
        if (linux) Tar(stage, archive);
        else Zip(stage, archive);
        Directory.Delete(stage, recursive: true);
        return archive;
    }

    private static void Publish(string root, string rid, string output)
    {
        var args = new[]
        {
            "publish", Path.Combine(root, "src", "IronClash", "IronClash.csproj"), "-c", "Release", "-r", rid, "--self-contained",
            "-o", output, "-p:DebugType=None", "-p:DebugSymbols=false", "-p:SatelliteResourceLanguages=en", "-nologo", "-v:q",
        };
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        // ArgumentList quotes each argument by itself, so paths with spaces arrive whole.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new ReleaseException("dotnet could not be started");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new ReleaseException($"dotnet publish for {rid} failed (exit code {p.ExitCode})");
    }

    /// <summary>What a player's copy cannot do without: a missing piece fails the build here, not on their machine.</summary>
    private static void Check(string root, string rid, string game)
    {
        bool windows = rid.StartsWith("win"), mac = rid.StartsWith("osx");
        var exe = Path.Combine(game, windows ? "IronClash.exe" : "IronClash");
        var needed = new List<string>
        {
            exe,
            Path.Combine(game, windows ? "raylib.dll" : mac ? "libraylib.dylib" : "libraylib.so"),
            Path.Combine(game, windows ? "e_sqlite3.dll" : mac ? "libe_sqlite3.dylib" : "libe_sqlite3.so"),
            Path.Combine(game, "assets", "fonts", "DejaVuSans.ttf"),
            Path.Combine(game, "assets", "fonts", "LICENSE-DejaVu.txt"),
        };
        needed.AddRange(IconArt.Sizes.Select(s => Repo.IconPng(Path.Combine(game, "assets", "icon"), s)));
        // All gaps are gathered before failing, so one run names every missing file.
        var missing = needed.Where(f => !File.Exists(f)).ToList();
        if (missing.Count > 0) throw new ReleaseException($"the {rid} publish lacks {string.Join(", ", missing)}");
        // Apple silicon runs no unsigned code; the SDK signs its launcher ad hoc, and a missing signature fails here.
        if (rid == "osx-arm64" && !MachO.HasCodeSignature(File.ReadAllBytes(exe)))
            throw new ReleaseException($"{exe} carries no code signature: macOS on Apple silicon would refuse to start it");
        if (!windows) return;

        var image = File.ReadAllBytes(exe);
        int subsystem = PeFile.Subsystem(image);
        if (subsystem != PeFile.WindowsGui)
            throw new ReleaseException($"{exe} is a {PeFile.Describe(subsystem)} program: a console window would open beside the game");
        // The 256 px picture of the .ico is stored as it stands, so finding its bytes finds the icon.
        if (image.AsSpan().IndexOf(IcoPng(Path.Combine(Repo.IconFolder(root), Repo.IcoName))) < 0)
            throw new ReleaseException($"{exe} does not carry the game's icon");
    }

    /// <summary>The PNG picture the .ico holds (its 256 px one).</summary>
    private static byte[] IcoPng(string ico)
    {
        // Reads the layout that IconFiles.Ico writes: the picture count at byte 4, then 16-byte
        // entries from byte 6, each with its size at +8 and offset at +12. The second entry thus
        // starts at 22, with its size at 30 and offset at 34.
        var bytes = File.ReadAllBytes(ico);
        int count = BitConverter.ToUInt16(bytes, 4);
        for (int k = 0; k < count; k++)
        {
            int entry = 6 + 16 * k;
            int size = BitConverter.ToInt32(bytes, entry + 8), offset = BitConverter.ToInt32(bytes, entry + 12);
            if (Png.Size(bytes.AsSpan(offset, size)) != null) return bytes[offset..(offset + size)];
        }
        throw new ReleaseException($"{ico} holds no PNG picture");
    }

    /// <summary>Executable bits: as the publish left them on Unix; by name where the file system has none.</summary>
    private static bool IsExecutable(string path)
    {
        if (!OperatingSystem.IsWindows())
            return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        var n = Path.GetFileName(path);
        return n is "IronClash" or "createdump" || n.EndsWith(".sh", StringComparison.Ordinal);
    }

    /// <summary>
    /// For files only; both packers give directories 0755 themselves.
    /// </summary>
    private static UnixFileMode ModeOf(string path) => IsExecutable(path)
        ? (UnixFileMode)0b111_101_101 // 0755
        : (UnixFileMode)0b110_100_100; // 0644

    /// <summary>
    /// Ordinal order does not depend on how the file system lists things, and it puts a directory
    /// ahead of its contents, whose paths begin with its own.
    /// </summary>
    private static IEnumerable<string> Entries(string stage) =>
        Directory.EnumerateFileSystemEntries(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string EntryName(string stage, string path) => Path.GetRelativePath(stage, path).Replace('\\', '/');

    private static void Tar(string stage, string archive)
    {
        // These close in reverse order: the tar writer ends its archive, then gzip flushes its
        // last block, then the file closes.
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        foreach (var path in Entries(stage))
        {
            bool dir = Directory.Exists(path);
            var entry = new PaxTarEntry(dir ? TarEntryType.Directory : TarEntryType.RegularFile, EntryName(stage, path) + (dir ? "/" : ""))
            {
                Mode = dir ? (UnixFileMode)0b111_101_101 : ModeOf(path),
                ModificationTime = File.GetLastWriteTimeUtc(path),
            };
            // The stream must stay open until WriteEntry has copied it, and is closed straight
            // after so that handles do not pile up.
            if (!dir) entry.DataStream = File.OpenRead(path);
            tar.WriteEntry(entry);
            entry.DataStream?.Dispose();
        }
    }

    private static void Zip(string stage, string archive)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Entries(stage))
        {
            bool dir = Directory.Exists(path);
            // The trailing slash is what marks an entry as a directory in a zip.
            var entry = zip.CreateEntry(EntryName(stage, path) + (dir ? "/" : ""), CompressionLevel.SmallestSize);
            // Unix type and mode in the high half: macOS keeps the executables executable on unpacking.
            const int regular = 0x8000, directory = 0x4000;
            // An executable file gives 0x8000 | 0x1ED = 0x81ED, shifted to 0x81ED0000; a directory
            // gives 0x41ED0010, where the low 0x10 is the DOS directory flag.
            entry.ExternalAttributes = ((dir ? directory | 0b111_101_101 : regular | (int)ModeOf(path)) << 16) | (dir ? 0x10 : 0);
            // Has to be set before Open: in Create mode an entry's time is frozen once writing has
            // begun.
            entry.LastWriteTime = File.GetLastWriteTime(path);
            if (dir) continue;
            using var input = File.OpenRead(path);
            using var output = entry.Open();
            input.CopyTo(output);
        }
    }
}
