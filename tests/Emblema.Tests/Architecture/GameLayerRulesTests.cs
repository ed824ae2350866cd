using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Emblema.Core;

namespace Emblema.Tests.Architecture;

/// <summary>
/// The shape of the code: the game's folders import only the folders below them on the documented ladder, the
/// engine's folders reference only the seams below them, and no state is kept in statics outside the engine (two
/// games in one process must not share any).
/// </summary>
// partial: the regular-expression source generator writes its patterns.
public sealed partial class GameLayerRulesTests
{
    private static readonly string[] ScreenFolders = ["answer", "menus", "settings"];

    // Lowest first: a folder may import the folders of the rungs below its own and no others.
    private static readonly string[][] GameLadder = [["core"], ["answer"], ["settings"], ["menus"], ["scene"]];

    // Lowest first. The scene graph, input and widgets are one rung: the engine walks the widgets to draw and hit-test
    // them, and every widget is a component.
    private static readonly string[][] PlatformLadder =
        [["Common"], ["Media", "Storage", "Text"], ["Packages"], ["Interaction", "Scene", "Ui"], ["Host"]];

    [Fact]
    public void The_game_folders_import_only_the_folders_below_them_on_the_ladder()
    {
        var graph = FolderImports(SourceFolder());
        Assert.Equal(GameLadder.SelectMany(r => r).Order(), graph.Keys.Order());
        Assert.Empty(Violations(graph, GameLadder));
    }

    [Fact]
    public void The_engine_folders_reference_only_the_seams_below_them_and_are_named_as_their_namespaces()
    {
        var platform = Path.Combine(SourceFolder(), "platform");
        Assert.Empty(Directory.GetFiles(platform, "*.cs"));
        var graph = TypeReferences(platform);
        Assert.Equal(PlatformLadder.SelectMany(r => r).Order(), graph.Keys.Order());
        Assert.Empty(Violations(graph, PlatformLadder));
        Assert.Empty(GameImports(platform));
        foreach (var folder in graph.Keys)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(platform, folder), "*.cs"))
                Assert.Contains($"namespace Emblema.Platform.{folder};", File.ReadAllText(file));
        }
    }

    [Fact]
    public void A_wrong_import_or_reference_breaks_the_rules()
    {
        using var tree = new SourceTree();
        tree.Write("core/Model.cs", "using Emblema.Menus;\nnamespace Emblema.Core;\npublic sealed class Model;");
        tree.Write("answer/Screen.cs", "using Emblema.Core;\nnamespace Emblema.Answer;\npublic sealed class Screen;");
        tree.Write("menus/Menu.cs", "using Emblema.Answer;\nnamespace Emblema.Menus;\n// Settings are not used here.\npublic sealed class Menu;");
        tree.Write("settings/Panel.cs", "namespace Emblema.Settings;\npublic sealed class Panel { Emblema.Menus.Menu? menu; }");
        tree.Write("scene/Build.cs", "namespace Emblema.Scene;\npublic static class Build;");
        Assert.Equal(["core>menus", "settings>menus"], Violations(FolderImports(tree.Root), GameLadder));

        tree.Write("platform/Common/Vector2.cs", "namespace Emblema.Platform.Common;\n// Drawn by the Engine.\npublic struct Vector2 { string s = \"Engine\"; }");
        tree.Write("platform/Scene/Engine.cs", "namespace Emblema.Platform.Scene;\npublic sealed class Engine { Vector2 v; }");
        tree.Write("platform/Text/Label.cs", "namespace Emblema.Platform.Text;\npublic sealed class Label { Engine? engine; }");
        Assert.Equal(["Text>Scene"], Violations(TypeReferences(Path.Combine(tree.Root, "platform")), PlatformLadder));

        // The engine is the ladder's lowest part: it names no game folder (a comment may).
        Assert.Empty(GameImports(Path.Combine(tree.Root, "platform")));
        tree.Write("platform/Scene/Engine.cs", "using Emblema.Core;\nnamespace Emblema.Platform.Scene;\n// Not Emblema.Menus.\npublic sealed class Engine { Vector2 v; }");
        Assert.Equal(["Scene/Engine.cs>core"], GameImports(Path.Combine(tree.Root, "platform")));
    }

    [Fact]
    public void The_game_folders_import_one_another_without_a_cycle_and_the_model_imports_no_other_game_folder()
    {
        var graph = FolderImports(SourceFolder());
        // The exact list makes a new folder fail here until it is added. It must then also be
        // added to the GameNamespace pattern, or imports of it go unnoticed.
        Assert.Equal(["answer", "core", "menus", "scene", "settings"], graph.Keys.Order());
        Assert.Empty(Cycles(graph));
        Assert.Empty(graph["core"]);
        foreach (var screen in ScreenFolders)
            Assert.DoesNotContain("scene", graph[screen]);
    }

    /// <summary>
    /// Each row holds a graph as text, with semicolons between folders and commas between imports,
    /// and the loops expected from it. The self-import in the last row can be tried only here,
    /// since FolderImports drops a folder's references to itself.
    /// </summary>
    public static TheoryData<string, string[]> Graphs => new()
    {
        { "core>;menus>core;scene>menus,core", [] },
        { "core>menus;menus>core", ["core>menus>core"] },
        { "core>;answer>menus;menus>settings;settings>answer", ["answer>menus>settings>answer"] },
        { "core>core", ["core>core"] },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_cycle_check_finds_every_loop_of_imports(string edges, string[] expected)
    {
        // Removing empty entries gives "core>" an empty set of imports instead of a set holding an
        // empty name.
        var graph = edges.Split(';').Select(e => e.Split('>')).ToDictionary(
            e => e[0], e => (IReadOnlySet<string>)e[1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet());
        Assert.Equal(expected, Cycles(graph));
    }

    [Fact]
    public void The_game_layer_outside_the_engine_keeps_no_mutable_static_state()
    {
        var gameTypes = typeof(GameSession).Assembly.GetTypes().Where(t => t.Namespace?.StartsWith("Emblema.Platform", StringComparison.Ordinal) != true);
        Assert.Empty(MutableStatics(gameTypes));
    }

    [Fact]
    public void The_static_check_finds_settable_fields_and_properties_and_passes_read_only_ones()
    {
        // Current appears twice, once for its backing field and once for its setter. Fixed is
        // absent because its backing field is read-only, and Computed because it has neither field
        // nor setter. Ordinal order puts "<" before the letters.
        Assert.Equal(
            ["StaticsFixture.<Current>k__BackingField", "StaticsFixture.Count", "StaticsFixture.Current", "StaticsFixture.Name"],
            MutableStatics([typeof(StaticsFixture)]).Order(StringComparer.Ordinal));
    }

    /// <summary>Every import from a folder to one on a higher rung of the ladder, as "from>to", in order.</summary>
    private static List<string> Violations(IReadOnlyDictionary<string, IReadOnlySet<string>> graph, string[][] ladder)
    {
        int Rung(string folder) => Array.FindIndex(ladder, r => r.Contains(folder));
        return [.. graph.SelectMany(e => e.Value.Where(to => Rung(to) > Rung(e.Key)).Select(to => e.Key + ">" + to))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Each engine folder and the engine folders whose types its files name. A type is a file (one public type per
    /// file, named after it); comments, texts, member accesses and enum members are left out, so only code that
    /// names a type counts.
    /// </summary>
    private static Dictionary<string, IReadOnlySet<string>> TypeReferences(string platform)
    {
        var folderOf = new Dictionary<string, string>();
        var code = new Dictionary<string, string>();
        foreach (var dir in Directory.GetDirectories(platform).Where(d => Path.GetFileName(d) is not ("bin" or "obj")))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs"))
            {
                folderOf[Path.GetFileNameWithoutExtension(file)] = Path.GetFileName(dir);
                code[file] = EnumMember().Replace(StringsOrComments().Replace(File.ReadAllText(file), " "), " ");
            }
        }
        var graph = folderOf.Values.Distinct().ToDictionary(f => f, _ => (IReadOnlySet<string>)new HashSet<string>());
        foreach (var (file, text) in code)
        {
            var from = Path.GetFileName(Path.GetDirectoryName(file)!);
            var uses = (HashSet<string>)graph[from];
            foreach (Match m in Identifier().Matches(text))
            {
                if (folderOf.TryGetValue(m.Value, out var to) && to != from)
                    uses.Add(to);
            }
        }
        return graph;
    }

    /// <summary>Every engine file that names a game folder's namespace in its code, as "Folder/File.cs>folder", in order.</summary>
    private static List<string> GameImports(string platform) =>
        [.. Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => GameNamespace().Matches(StringsOrComments().Replace(File.ReadAllText(f), " "))
                .Select(m => Path.GetRelativePath(platform, f).Replace(Path.DirectorySeparatorChar, '/') + ">" + m.Groups[1].Value.ToLowerInvariant()))
            .Distinct()
            .Order(StringComparer.Ordinal)];

    /// <summary>A folder tree of source files for the rule fixtures, deleted after the test.</summary>
    private sealed class SourceTree : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("emblema-rules-").FullName;

        public void Write(string path, string text)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    /// <summary>Each game folder and the game folders its files name (a using directive or a qualified name).</summary>
    private static Dictionary<string, IReadOnlySet<string>> FolderImports(string source)
    {
        var folders = Directory.GetDirectories(source).Select(Path.GetFileName).OfType<string>()
            .Where(f => f is not ("platform" or "assets" or "bin" or "obj")).ToList();
        var graph = new Dictionary<string, IReadOnlySet<string>>();
        foreach (var folder in folders)
        {
            var imports = new HashSet<string>();
            foreach (var file in Directory.EnumerateFiles(Path.Combine(source, folder), "*.cs", SearchOption.AllDirectories))
            {
                // The search covers the raw text, so a namespace mentioned in a comment or a
                // string counts as an import too.
                foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
                {
                    // Namespaces are capitalised and folders are not: Emblema.Menus has to become
                    // "menus" to match.
                    var target = m.Groups[1].Value.ToLowerInvariant();
                    if (target != folder && folders.Contains(target))
                        imports.Add(target);
                }
            }
            // A folder without imports still gets its empty set, which the lookup of "core" in the
            // rule's test depends on.
            graph[folder] = imports;
        }
        return graph;
    }

    /// <summary>Every loop of imports, each once, written from its alphabetically first folder ("a>b>a").</summary>
    private static List<string> Cycles(IReadOnlyDictionary<string, IReadOnlySet<string>> graph)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var start in graph.Keys)
            Walk(start, [start]);
        return [.. found];

        // Goes depth first along the imports, with path holding the folders from the start to
        // here. A folder already on the path is not entered again, so the walk ends even when a
        // loop does not pass through the start.
        void Walk(string at, List<string> path)
        {
            foreach (var next in graph.GetValueOrDefault(at) ?? new HashSet<string>())
            {
                if (next == path[0])
                {
                    // A loop is met once from each of its folders, and only the walk from the
                    // ordinally smallest may report it. For answer>menus>settings>answer, the walk
                    // from menus also closes the loop but is dropped because answer sorts before
                    // menus.
                    if (path.All(p => string.CompareOrdinal(p, path[0]) >= 0))
                        found.Add(string.Join(">", path.Append(next)));
                }
                else if (!path.Contains(next))
                {
                    // Passes on a new list, so sibling branches do not see each other's steps.
                    Walk(next, [.. path, next]);
                }
            }
        }
    }

    /// <summary>Static fields that are neither read-only nor constant, and static properties with a setter.</summary>
    private static IEnumerable<string> MutableStatics(IEnumerable<Type> types)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The compiler's own caches of lambdas are not state of the game.
        foreach (var type in types.Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false)))
        {
            // Both tests are needed, because a constant is literal but not init-only.
            foreach (var field in type.GetFields(statics).Where(f => !f.IsInitOnly && !f.IsLiteral))
                yield return $"{type.Name}.{field.Name}";
            // Asking for non-public setters catches a property with a private set as well.
            foreach (var property in type.GetProperties(statics).Where(p => p.GetSetMethod(nonPublic: true) is not null))
                yield return $"{type.Name}.{property.Name}";
        }
    }

    private static string SourceFolder()
    {
        // Climbs from the folder of the test binaries until the project file is found. Running out
        // of parents throws, so a wrong location cannot pass as a source tree without imports.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Emblema");
            if (File.Exists(Path.Combine(candidate, "Emblema.csproj")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no src/Emblema above the tests");
    }

    [GeneratedRegex(@"\bEmblema\.(Core|Answer|Menus|Settings|Scene)\b")]
    private static partial Regex GameNamespace();

    // Line and block comments, and string and character literals (verbatim ones too).
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex StringsOrComments();

    // A name that is not a member access ("FileKind.Device" names no type Device).
    [GeneratedRegex(@"(?<![.\w])[A-Z]\w*\b")]
    private static partial Regex Identifier();

    // A line that declares an enum member, whose name may match a type elsewhere.
    [GeneratedRegex(@"^\s*[A-Z]\w*\s*(=\s*[^,\n]+)?,?\s*$", RegexOptions.Multiline)]
    private static partial Regex EnumMember();

    /// <summary>
    /// Holds one member for each kind MutableStatics must report or pass; the expected list in its
    /// test has to change along with it.
    /// </summary>
    private static class StaticsFixture
    {
        public const int Limit = 3;
        public static readonly int[] Table = [1, 2];
        public static int Count = 2;
        public static string Name = "";

        public static int Current { get; set; }

        public static int Fixed { get; } = 1;

        public static int Computed => Count + 1;
    }
}
