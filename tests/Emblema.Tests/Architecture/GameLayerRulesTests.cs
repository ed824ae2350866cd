/*
 * Checks two rules of the game layer, one by searching the source text and one by reflection over
 * the built assembly. FolderImports turns the source folders into a graph, which Cycles searches
 * for loops, while MutableStatics lists static members that can be reassigned. Both rules pass on
 * an empty result, so Cycles and MutableStatics also have a test with known input, proving that
 * they do find what they look for. The source rule reads files at run time and therefore has to
 * run from somewhere below the repository's root.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Emblema.Core;

namespace Emblema.Tests.Architecture;

/// <summary>
/// The shape of the game layer: its folders import one another without a cycle, the model imports no screen, and
/// no state is kept in statics outside the engine (two games in one process must not share any).
/// </summary>
public sealed partial class GameLayerRulesTests
{
    private static readonly string[] ScreenFolders = ["answer", "menus", "settings"];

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
        // GameSession serves only to find the assembly. The namespace is compared exactly, so
        // types in a namespace nested below Emblema.Platform would still be checked.
        var gameTypes = typeof(GameSession).Assembly.GetTypes().Where(t => t.Namespace != "Emblema.Platform");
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
