namespace Kobu.Game.Tests.Architecture;

using System.Text.RegularExpressions;
using Xunit;

/// <summary>
/// The house's rules, read off the sources: every file's namespace is its folder, folders have one casing, the
/// projects reference only what docs/architecture.md draws, no behaviour names a scene builder, and no two
/// namespaces depend on each other both ways: none in the engine, in the game only where the list below allows it
/// (and says why).
/// </summary>
public sealed partial class SourceRulesTests
{
    private static readonly string[] SourceProjects = ["Kobu", "Kobu.Engine", "Kobu.Engine.Desktop", "Kobu.Game", "Kobu.Rules", "Kobu.Server"];

    /// <summary>
    /// The game's pairs: the boot and its start-up record with the scenes it builds, and the description's own
    /// classes that call each other (the run's controller with its track, the menu and shop, the settings, the
    /// song download, and a catalogue entry that carries a song of the player's own).
    /// </summary>
    private static readonly string[] GamePairs =
    [
        "Kobu.Game <-> Kobu.Game.Scenes",
        // Every screen reads its words from the language tables, and the catalogues beside them build the songs and the shop.
        "Kobu.Game.Content <-> Kobu.Game.Gameplay",
        "Kobu.Game.Content <-> Kobu.Game.Menu",
        "Kobu.Game.Content <-> Kobu.Game.Songs.Local",
        "Kobu.Game.Gameplay <-> Kobu.Game.Gameplay.Practice",
        "Kobu.Game.Gameplay <-> Kobu.Game.Gameplay.Track",
        "Kobu.Game.Gameplay <-> Kobu.Game.Menu",
        "Kobu.Game.Gameplay <-> Kobu.Game.Settings",
        "Kobu.Game.Gameplay <-> Kobu.Game.Songs",
        "Kobu.Game.Gameplay <-> Kobu.Game.Songs.Local",
    ];

    [Fact]
    public void EveryFilesNamespaceIsItsProjectAndFolders()
    {
        var wrong = new List<string>();
        foreach (var project in SourceTree.Projects.Keys)
        {
            var root = SourceTree.RootNamespace(project);
            foreach (var (relative, text) in SourceTree.Files(project))
            {
                var folders = relative.Split('/')[..^1];
                var expected = string.Join('.', [root, .. folders]);
                var actual = SourceTree.NamespaceOf(text);
                if (actual is null)
                {
                    // Top-level statements and assembly attributes stand outside any namespace.
                    continue;
                }
                if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
                {
                    wrong.Add($"{project}/{relative}: namespace {actual}, folder {expected}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void FoldersHaveOneCasingTheGamesLowerCaseTheOthersCapitalised()
    {
        var wrong = new List<string>();
        foreach (var project in SourceTree.Projects.Keys)
        {
            var lower = project == "Kobu.Game";
            foreach (var folder in SourceTree.Files(project).SelectMany(f => f.Relative.Split('/')[..^1]).Distinct(StringComparer.Ordinal))
            {
                if (lower ? folder != folder.ToLowerInvariant() : !char.IsUpper(folder[0]))
                {
                    wrong.Add($"{project}/{folder}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void TheProjectsReferenceWhatTheArchitecturePictureDraws()
    {
        var doc = File.ReadAllText(Path.Combine(SourceTree.Root, "docs", "architecture.md"));
        var block = MermaidBlock().Match(doc);
        Assert.True(block.Success, "docs/architecture.md has no mermaid picture of the projects");
        var drawn = MermaidEdge().Matches(block.Groups[1].Value).Select(m => $"{m.Groups[1].Value} --> {m.Groups[2].Value}").Order(StringComparer.Ordinal).ToList();
        var real = SourceTree.Projects.Keys
            .SelectMany(p => SourceTree.References(p).Select(r => $"{Node(p)} --> {Node(r)}"))
            .Order(StringComparer.Ordinal).ToList();
        Assert.Equal(real, drawn);
    }

    [Fact]
    public void TheGameAndTheEngineReferenceOnlyTheEngine()
    {
        Assert.Empty(SourceTree.References("Kobu.Engine"));
        Assert.Empty(SourceTree.References("Kobu.Rules"));
        Assert.Equal(["Kobu.Engine", "Kobu.Rules"], SourceTree.References("Kobu.Game").Order(StringComparer.Ordinal));
        Assert.Equal(["Kobu.Engine"], SourceTree.References("Kobu.Engine.Desktop"));
        Assert.Equal(["Kobu.Rules"], SourceTree.References("Kobu.Server"));
    }

    [Fact]
    public void NoBehaviourNamesASceneBuilderTheyLoadScenesBySceneIndex()
    {
        var naming = new List<string>();
        foreach (var project in SourceProjects)
        {
            foreach (var (relative, text) in SourceTree.Files(project))
            {
                if (project == "Kobu.Game" && relative.StartsWith("scenes/", StringComparison.Ordinal))
                {
                    continue;
                }
                if (SceneBuilderIndex().IsMatch(text))
                {
                    naming.Add($"{project}/{relative}");
                }
            }
        }
        Assert.Empty(naming);
        // Each builder's index is the neutral one, so the two cannot part.
        foreach (var (_, text) in SourceTree.Files("Kobu.Game").Where(f => f.Relative.EndsWith("SceneBuilder.cs", StringComparison.Ordinal)))
        {
            Assert.Matches(@"public const int BuildIndex = SceneIndex\.\w+;", text);
        }
    }

    /// <summary>
    /// The scene core (the world, its objects, behaviours, the loop that runs their hooks, routines and the trigger
    /// volumes they are told of) is what the other engine namespaces build on, and it names none of them back.
    /// </summary>
    [Fact]
    public void TheEnginesNamespacesNeverDependBothWays() =>
        Assert.Empty(SourceTree.BothWays(SourceTree.NamespaceDependencies("Kobu.Engine")));

    [Fact]
    public void TheGamesNamespacesDependBothWaysOnlyWhereListed() =>
        Assert.Equal(GamePairs.Order(StringComparer.Ordinal), SourceTree.BothWays(SourceTree.NamespaceDependencies("Kobu.Game")));

    [Fact]
    public void SceneObjectsAndTransformsNameNeitherPhysicsNorTheUi()
    {
        foreach (var file in new[] { "Scenes/Transform.cs", "Scenes/SceneObject.cs" })
        {
            var text = SourceTree.Files("Kobu.Engine").Single(f => f.Relative == file).Text;
            Assert.DoesNotContain("Kobu.Engine.Physics", text, StringComparison.Ordinal);
            Assert.DoesNotContain("Kobu.Engine.Ui", text, StringComparison.Ordinal);
            Assert.DoesNotContain("PhysicsWorld", text, StringComparison.Ordinal);
            Assert.DoesNotContain("UiChanges", text, StringComparison.Ordinal);
        }
    }

    /// <summary>A project's name as a Mermaid node: dots are not allowed in one, so they become underscores.</summary>
    private static string Node(string project) => project.Replace('.', '_');

    [GeneratedRegex(@"```mermaid\s*\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex MermaidBlock();

    [GeneratedRegex(@"^\s*(\w+)(?:\[[^\]]*\])?\s*-->\s*(\w+)(?:\[[^\]]*\])?\s*$", RegexOptions.Multiline)]
    private static partial Regex MermaidEdge();

    [GeneratedRegex(@"\b\w+SceneBuilder\.BuildIndex\b")]
    private static partial Regex SceneBuilderIndex();
}
