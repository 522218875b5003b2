using System.Text.RegularExpressions;
using IronClash.Release;
using Xunit;

namespace IronClash.Tests.Layout;

/// <summary>
/// The game's folders are layers: a file may refer to its own folder, to folders in its own layer and to
/// those below, never above. The table is here so a new arrow between folders is a change someone reviews,
/// not something that creeps in with an import.
/// </summary>
public class GameFoldersTests
{
    /// <summary>
    /// From the bottom up. <c>content/</c> counts by its subfolders: the menu's pictures and texts and the trucks are
    /// data read low down, the arena kit builds on nearly everything. The root (the reset of the cross-scene
    /// statics) may refer to every folder.
    /// </summary>
    internal static readonly Dictionary<string, int> Layers = new()
    {
        ["profile"] = 1, ["content/menu"] = 1,
        ["ads"] = 2, ["rewards"] = 2,
        ["events"] = 3, ["cosmetic"] = 3, ["pedestrians"] = 3, ["menu_anim"] = 3, ["content/trucks"] = 3,
        ["level"] = 4, ["combat"] = 4, ["aircraft"] = 4,
        ["hud"] = 5, ["frontend"] = 5,
        ["content/arenas"] = 6,
        ["scenes"] = 7, ["missions"] = 7, ["devtools"] = 7,
        [Root] = 8,
    };

    /// <summary>
    /// Arrows up that stand until the code behind them is reworked, each with what it is. The test fails when one
    /// is no longer needed, so the list only shrinks.
    /// </summary>
    internal static readonly Dictionary<(string From, string To), string> KnownUpward = new()
    {
        [("level", "frontend")] = "leaving a level sets the menu's return flags (MMController.DirectLS); the level's keys wait while the settings or controls page is open",
        [("rewards", "frontend")] = "a payout updates the menu's coin texts and the truck carousel (MMController, swipejhaz); the daily reward is wired to the menu",
        [("rewards", "level")] = "a rewarded-coins payout raises the level's coin meter on the complete panel",
    };

    private const string Root = "(root)";

    [Fact]
    public void No_folder_refers_to_a_folder_above_it()
    {
        var game = GameSources.Load();
        var wrong = new List<string>();
        var used = new HashSet<(string, string)>();
        foreach (var file in game.Files)
        {
            Assert.True(Layers.ContainsKey(file.Folder), $"{file.Path}: folder {file.Folder}/ has no layer; add it to the table");
            foreach (var (target, how) in game.FoldersReferredToBy(file))
            {
                if (target == file.Folder || Layers[target] <= Layers[file.Folder]) continue;
                if (KnownUpward.ContainsKey((file.Folder, target))) { used.Add((file.Folder, target)); continue; }
                wrong.Add($"{file.Path} refers to {target}/ ({how}), a layer above {file.Folder}/");
            }
        }
        Assert.True(wrong.Count == 0, "folder arrows against the layer table:\n" + string.Join("\n", wrong));
        var stale = KnownUpward.Keys.Where(k => !used.Contains(k)).Select(k => $"{k.From}/ -> {k.To}/").ToList();
        Assert.True(stale.Count == 0, "no longer needed, take out of the table: " + string.Join(", ", stale));
    }

    [Fact]
    public void Each_namespace_lives_in_one_folder()
    {
        var game = GameSources.Load();
        var spread = game.Files.GroupBy(f => f.Namespace).Where(g => g.Select(f => f.Folder).Distinct().Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(f => f.Folder).Distinct())}").ToList();
        Assert.True(spread.Count == 0, "namespaces declared in more than one folder:\n" + string.Join("\n", spread));
    }

    [Fact]
    public void The_scan_sees_a_using_a_qualified_name_and_a_name_under_the_game_namespace()
    {
        var game = GameSources.Parse(new[]
        {
            ("profile/A.cs", "using IronClash.Game.Scenes;\nnamespace IronClash.Game.Profiles;\nclass A { }"),
            ("profile/B.cs", "namespace IronClash.Game.Profiles;\nclass B { object x = new IronClash.Game.Hud.Gauge(); }"),
            ("profile/C.cs", "namespace IronClash.Game.Profiles;\nclass C { object x = Hud.Gauge.Make(); string s = \"Scenes.Menu\"; }"),
            ("profile/D.cs", "namespace IronClash.Game.Profiles;\n// see Scenes.Menu\nclass D { int Ads; int y => Ads.GetHashCode(); }"),
            ("scenes/Menu.cs", "namespace IronClash.Game.Scenes;\nclass Menu { }"),
            ("hud/Gauge.cs", "namespace IronClash.Game.Hud;\nclass Gauge { }"),
            ("ads/Ad.cs", "namespace IronClash.Game.Ads;\nclass Ad { }"),
        });
        string[] Targets(string path) => game.FoldersReferredToBy(game.Files.Single(f => f.Path == path)).Select(t => t.Folder).ToArray();
        Assert.Equal(new[] { "scenes" }, Targets("profile/A.cs"));
        Assert.Equal(new[] { "hud" }, Targets("profile/B.cs"));
        Assert.Equal(new[] { "hud" }, Targets("profile/C.cs"));   // the string is not a reference
        Assert.Empty(Targets("profile/D.cs"));                    // nor a comment, nor a field that shares a namespace's name
    }
}

/// <summary>The game project's source files, each with its folder and namespace, and what refers to what.</summary>
internal sealed partial class GameSources
{
    internal sealed record SourceFile(string Path, string Folder, string Namespace, string Code);

    public IReadOnlyList<SourceFile> Files { get; }
    private readonly Dictionary<string, string> _folderOfNamespace = new();
    private readonly Dictionary<string, HashSet<string>> _typesOfNamespace = new();

    private const string GameNamespace = "IronClash.Game";

    private GameSources(IEnumerable<(string Path, string Text)> files)
    {
        var list = new List<SourceFile>();
        foreach (var (path, text) in files)
        {
            var ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : GameNamespace;
            var folder = FolderOf(path);
            var code = Code(text);
            list.Add(new SourceFile(path, folder, ns, code));
            _folderOfNamespace.TryAdd(ns, folder);
            if (!_typesOfNamespace.TryGetValue(ns, out var types)) _typesOfNamespace[ns] = types = new HashSet<string>();
            foreach (Match t in TypeDeclaration().Matches(code)) types.Add(t.Groups[1].Value);
        }
        Files = list;
    }

    /// <summary>The first folder of <paramref name="path"/>; under content/ the first two, since its subfolders are layers of their own.</summary>
    internal static string FolderOf(string path)
    {
        var parts = path.Split('/');
        if (parts.Length == 1) return "(root)";
        return parts[0] == "content" && parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
    }

    public static GameSources Load()
    {
        var root = Path.Combine(Repo.Root(), "src", "IronClash.Game");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(root, p))));
        return new GameSources(files);
    }

    public static GameSources Parse(IEnumerable<(string Path, string Text)> files) => new(files);

    /// <summary>The folders <paramref name="file"/> refers to, each with the first name that shows it.</summary>
    public IEnumerable<(string Folder, string How)> FoldersReferredToBy(SourceFile file)
    {
        var seen = new Dictionary<string, string>();
        void Add(string? folder, string how)
        {
            if (folder != null && folder != file.Folder) seen.TryAdd(folder, how);
        }
        // "using IronClash.Game.X;" and "IronClash.Game.X.Y" in code: the longest known namespace wins.
        foreach (Match m in FullName().Matches(file.Code))
            Add(FolderOfLongestNamespace(m.Value), m.Value);
        // Under IronClash.Game.*, "Hud.Gauge" finds IronClash.Game.Hud.Gauge without a using.
        if (file.Namespace.StartsWith(GameNamespace + ".", StringComparison.Ordinal))
            foreach (Match m in ShortName().Matches(file.Code))
            {
                var ns = GameNamespace + "." + m.Groups[1].Value;
                var next = m.Groups[2].Value;
                bool isType = _typesOfNamespace.TryGetValue(ns, out var types) && types.Contains(next);
                bool isNamespace = _folderOfNamespace.ContainsKey(ns + "." + next);
                if (isType || isNamespace) Add(FolderOfLongestNamespace(ns + "." + next), m.Value);
            }
        return seen.Select(kv => (kv.Key, kv.Value)).OrderBy(t => t.Key, StringComparer.Ordinal);
    }

    private string? FolderOfLongestNamespace(string dotted)
    {
        for (var name = dotted; name.Length > GameNamespace.Length; name = name[..name.LastIndexOf('.')])
            if (_folderOfNamespace.TryGetValue(name, out var folder)) return folder;
        return null;
    }

    /// <summary>The text with comments, strings and characters blanked, so neither counts as a reference.</summary>
    private static string Code(string text) => CommentOrLiteral().Replace(text, m => m.Value.StartsWith("//", StringComparison.Ordinal) || m.Value.StartsWith("/*", StringComparison.Ordinal) ? " " : "\"\"");

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\b(?:class|struct|enum|record|interface|delegate\s+\w+)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\bIronClash\.Game(?:\.\w+)+")]
    private static partial Regex FullName();

    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.([A-Z]\w*)")]
    private static partial Regex ShortName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrLiteral();
}
