/*
 * Checks that the icon files in the repository match what the drawing code renders, that the .ico
 * and .icns containers are well formed, and that the Linux install and uninstall scripts work. The
 * icon tests walk the container layout by hand and leave just the picture headers to Png. The
 * script tests build a game folder with FakeUnpackedGame inside a TempFolder, run the repository's
 * scripts on it through Sh with a home of the test's own, then look at the files left behind.
 * ProgramOf undoes the menu entry's quoting so that its program can be compared with the real
 * path.
 */
using System.Diagnostics;
using System.Text;
using IronClash.Release;

namespace IronClash.Tests.Release;

/// <summary>What the release tool ships besides the game: the icon files and the Linux menu entry's scripts.</summary>
public sealed class ReleaseFilesTests
{
    private const string AppId = Packager.AppId;

    private static string RepoRoot() => Repo.Root();

    [Fact]
    public void The_shipped_icon_files_are_what_the_drawing_makes()
    {
        // Someone who changes the drawing and forgets to run `icon` would ship the old picture.
        var folder = Path.Combine(RepoRoot(), "assets", "icon");
        foreach (var size in IconArt.Sizes)
        {
            var shipped = File.ReadAllBytes(Path.Combine(folder, $"ironclash-{size}.png"));
            Assert.Equal((size, size), Png.Size(shipped));
            // Pixels, not bytes: another zlib may pack the same picture differently.
            var pixels = Png.Decode(shipped)?.Pixels;
            // A file that cannot be decoded gives null pixels and fails here with the same advice,
            // rather than with a null reference.
            Assert.True(pixels != null && pixels.AsSpan().SequenceEqual(IconArt.Render(size).Pixels), $"ironclash-{size}.png differs from the drawing; run the icon command");
        }
        var ico = File.ReadAllBytes(Path.Combine(folder, "ironclash.ico"));
        // The order counts too: the directory must list the sizes from smallest to largest.
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 256 }, IcoSizes(ico));
    }

    /// <summary>Pixel sizes an .ico's directory lists, each checked to point inside the file.</summary>
    private static int[] IcoSizes(byte[] ico)
    {
        // The type field: 1 is an icon, 2 would be a cursor.
        Assert.Equal(1, BitConverter.ToUInt16(ico, 2));
        int count = BitConverter.ToUInt16(ico, 4);
        var sizes = new int[count];
        for (int k = 0; k < count; k++)
        {
            // The directory follows a 6-byte header with 16 bytes per entry, so entry 2 starts at
            // 6 + 32 = 38.
            int e = 6 + 16 * k;
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            sizes[k] = ico[e] == 0 ? 256 : ico[e];
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            // No picture may overlap the directory: with six entries the first possible offset is
            // 6 + 96 = 102.
            Assert.True(offset >= 6 + 16 * count && offset + length <= ico.Length, $"entry {k} points outside the file");
            // Bitmaps say their own width; PNGs say it in their header.
            int inner = Png.Size(ico.AsSpan(offset, length))?.Width ?? BitConverter.ToInt32(ico, offset + 4);
            // The directory's claim must agree with the picture itself; for a bitmap, that is the
            // width at byte 4 of its header.
            Assert.Equal(sizes[k], inner);
        }
        return sizes;
    }

    [Fact]
    public void The_mac_icon_lists_each_picture_with_its_length()
    {
        var pngs = new Dictionary<int, byte[]> { [16] = Png.Encode(new Rgba(16, 16)), [512] = Png.Encode(new Rgba(512, 512)) };
        var icns = IconFiles.Icns(pngs);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the file's header counts the whole file, its own 8 bytes included.
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        var seen = new List<(string, int)>();
        // Each entry is a 4-byte type, a 4-byte length and the picture. The length includes those
        // 8 bytes, so adding it reaches the next entry, and the picture is 8 shorter.
        for (int at = 8; at < icns.Length; at += BigEndian(icns, at + 4))
            seen.Add((Encoding.ASCII.GetString(icns, at, 4), Png.Size(icns.AsSpan(at + 8, BigEndian(icns, at + 4) - 8))!.Value.Width));
        // The 512 picture is expected twice: as the plain 512 size (ic09) and as 256 at double
        // scale (ic14).
        Assert.Equal(new[] { ("icp4", 16), ("ic09", 512), ("ic14", 512) }, seen);
    }

    private static int BigEndian(byte[] b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));

    // ---- the Linux menu entry -----------------------------------------------------------------

    /// <summary>A folder laid out as the unpacked archive, with stand-ins for the game and its icons.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string FakeUnpackedGame(string parent, string name)
    {
        var root = RepoRoot();
        var game = Path.Combine(parent, name);
        Directory.CreateDirectory(Path.Combine(game, "share"));
        Directory.CreateDirectory(Path.Combine(game, "assets", "icon"));
        File.WriteAllText(Path.Combine(game, "IronClash"), "#!/bin/sh\n");
        // Mode 755, as a program in an unpacked archive would have; a newly written file has no
        // execute bit.
        File.SetUnixFileMode(Path.Combine(game, "IronClash"), (UnixFileMode)0b111_101_101);
        // The tests look at where an icon lands and not at its picture, so one byte will do.
        foreach (var size in IconArt.Sizes) File.WriteAllBytes(Path.Combine(game, "assets", "icon", $"ironclash-{size}.png"), new byte[] { 1 });
        foreach (var f in new[] { $"{AppId}.desktop", $"{AppId}.metainfo.xml" })
            File.Copy(Path.Combine(root, "packaging", "linux", f), Path.Combine(game, "share", f));
        foreach (var f in new[] { "install.sh", "uninstall.sh" })
            File.Copy(Path.Combine(root, "packaging", "linux", f), Path.Combine(game, f));
        return game;
    }

    private static (int Code, string Output) Sh(string script, string home, string? dataHome = null)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The path goes over as one argument that no shell splits or expands, so folder names with
        // spaces, quotes or `id` reach the script unchanged. Naming /bin/sh as the program also
        // means the copied script needs no execute bit.
        psi.ArgumentList.Add(script);
        psi.Environment["HOME"] = home;
        // Set on every run, so that a value inherited from the tester's session cannot send the
        // installed files into their real data folder.
        psi.Environment["XDG_DATA_HOME"] = dataHome ?? "";
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// The program an entry's Exec line starts, read as a launcher reads it: the value's own escapes first
    /// (\\ \s \n \t \r), then the double-quoted argument's (\" \` \$ \\), and %% as one %.
    /// </summary>
    private static string ProgramOf(string desktopFile)
    {
        // Single throws unless there is exactly one Exec line; the range drops the five characters
        // of "Exec=".
        var line = File.ReadAllLines(desktopFile).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        var value = new StringBuilder();
        for (int i = 0; i < line.Length; i++)
        {
            // First pass, the value's escapes. A backslash in the folder name is doubled once for
            // the quotes and once for the value, so the file holds four: this pass leaves two and
            // the next leaves one. A dollar sign must stand as \\$ in the file, because a lone \$
            // is a bad escape here.
            if (line[i] != '\\' || i + 1 == line.Length) { value.Append(line[i]); continue; }
            char n = line[++i];
            value.Append(n switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"bad escape \\{n}") });
        }
        var v = value.ToString();
        Assert.True(v.StartsWith('"'), $"Exec is not quoted: {line}");
        var arg = new StringBuilder();
        int k = 1;
        for (; k < v.Length && v[k] != '"'; k++)
        {
            // Second pass, inside the quotes: step onto the escaped character, which must be one
            // of the four that need escaping, and let the append below take it.
            if (v[k] == '\\') { k++; Assert.Contains(v[k], "\"`$\\"); }
            else if (v[k] == '%') { k++; Assert.Equal('%', v[k]); }
            arg.Append(v[k]);
        }
        // Without a closing quote k would equal v.Length, and with arguments after the program it
        // would stop short; both fail.
        Assert.Equal(v.Length - 1, k); // the quoted program is the whole line
        return arg.ToString();
    }

    [Theory]
    [InlineData("IronClash-1.0.0-linux-x64")]
    [InlineData("Iron Clash")]
    [InlineData("cash $HOME `id`")]
    [InlineData("say \"hi\"")]
    [InlineData(@"back\slash")]
    [InlineData("100% fun")]
    [InlineData("naïve ünïcode")]
    public void Install_writes_an_entry_that_starts_this_game_and_uninstall_takes_only_its_own_files(string folder)
    {
        // The early return counts as a pass. It also serves as the platform guard for
        // FakeUnpackedGame, which is marked as unsupported on Windows.
        if (OperatingSystem.IsWindows()) return; // the scripts are for Linux desktops
        using var tmp = new TempFolder();
        var game = FakeUnpackedGame(tmp.Path, folder);
        var home = Path.Combine(tmp.Path, "home");
        var apps = Path.Combine(home, ".local", "share", "applications");
        Directory.CreateDirectory(apps);
        // Another program's entry in the same folder, which has to survive both scripts.
        File.WriteAllText(Path.Combine(apps, "other.desktop"), "someone else's");

        var (code, output) = Sh(Path.Combine(game, "install.sh"), home);
        Assert.True(code == 0, output);
        var entry = Path.Combine(apps, $"{AppId}.desktop");
        Assert.Equal(Path.Combine(game, "IronClash"), ProgramOf(entry));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "512x512", "apps", $"{AppId}.png")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", $"{AppId}.metainfo.xml")));

        (code, output) = Sh(Path.Combine(game, "uninstall.sh"), home);
        Assert.True(code == 0, output);
        // The desktop's own caches, which the scripts refresh where its tools exist, are not ours to remove.
        var left = Directory.EnumerateFiles(Path.Combine(home, ".local", "share"), "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".cache", StringComparison.Ordinal)).ToList();
        // The other entry must be the sole file left, so an icon or metainfo file that uninstall
        // forgets fails the test.
        Assert.Equal(new[] { Path.Combine(apps, "other.desktop") }, left);
        Assert.True(File.Exists(Path.Combine(game, "IronClash")), "uninstall touched the game's folder");
    }

    [Theory]
    [InlineData("/data/here", "/data/here")]   // an absolute XDG_DATA_HOME is the place
    [InlineData("relative/data", null)]        // a relative one is ignored, as the XDG rules say
    public void Install_follows_the_data_home_variable(string dataHome, string? expected)
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        var game = FakeUnpackedGame(tmp.Path, "game");
        var home = Path.Combine(tmp.Path, "home");
        // Joined with + because Path.Combine would drop the temporary folder before a rooted path:
        // "/data/here" becomes a folder of that name under tmp.Path.
        var given = dataHome.StartsWith('/') ? tmp.Path + dataHome : dataHome;
        var (code, output) = Sh(Path.Combine(game, "install.sh"), home, given);
        Assert.True(code == 0, output);
        // The home folder has not been created here, so in the relative case the script must make
        // the whole default path itself.
        var data = expected == null ? Path.Combine(home, ".local", "share") : tmp.Path + expected;
        Assert.True(File.Exists(Path.Combine(data, "applications", $"{AppId}.desktop")), output);
    }

    [Fact]
    public void Install_refuses_a_folder_whose_path_breaks_the_entry_and_writes_nothing()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        // Unix allows a line break in a folder name, but an entry's Exec value has to stay on one
        // line.
        var game = FakeUnpackedGame(tmp.Path, "two\nlines");
        var home = Path.Combine(tmp.Path, "home");
        var (code, output) = Sh(Path.Combine(game, "install.sh"), home);
        Assert.NotEqual(0, code);
        Assert.Contains("line break", output);
        // The refusal must come before the first folder is made, not after a partial install.
        Assert.False(Directory.Exists(Path.Combine(home, ".local")));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("ironclash-release-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
