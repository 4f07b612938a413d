namespace Kobu.Game.Tests.Architecture;

using System.Text.RegularExpressions;
using System.Xml.Linq;

/// <summary>
/// The repository the tests were built from, read as text: its projects (from Kobu.slnx), their references, and
/// each C# file's namespace, the types it declares and the names it uses. Folders named bin and obj are left out.
/// </summary>
internal static partial class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>Every project of the solution, by its file name without ".csproj", with its project file's path.</summary>
    public static IReadOnlyDictionary<string, string> Projects { get; } = ReadProjects();

    public static string RootNamespace(string project)
    {
        var root = XDocument.Load(Projects[project]).Descendants("RootNamespace").FirstOrDefault()?.Value;
        return string.IsNullOrEmpty(root) ? project : root;
    }

    /// <summary>The projects a project references, by name.</summary>
    public static IReadOnlyList<string> References(string project) =>
        [.. XDocument.Load(Projects[project]).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
            .Order(StringComparer.Ordinal)];

    /// <summary>The C# files of a project, paths relative to its folder with '/' between folders.</summary>
    public static IEnumerable<(string Relative, string Text)> Files(string project)
    {
        var folder = Path.GetDirectoryName(Projects[project])!;
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            yield return (relative, File.ReadAllText(path));
        }
    }

    public static string? NamespaceOf(string text) => FileNamespace().Match(text) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>
    /// For each namespace of the project, the namespaces of the same project whose types its files use: a type
    /// name counts when the file imports that namespace, sits under it, or names it with its namespace in front.
    /// </summary>
    public static Dictionary<string, HashSet<string>> NamespaceDependencies(string project)
    {
        var files = Files(project).Select(f => (f.Relative, Text: f.Text, Namespace: NamespaceOf(f.Text))).Where(f => f.Namespace is not null).ToList();
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            foreach (Match m in TypeDeclaration().Matches(f.Text))
            {
                if (!declared.TryGetValue(m.Groups[1].Value, out var spaces))
                {
                    declared[m.Groups[1].Value] = spaces = new HashSet<string>(StringComparer.Ordinal);
                }
                spaces.Add(f.Namespace!);
            }
        }
        var deps = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (_, text, ns) in files)
        {
            if (!deps.TryGetValue(ns!, out var uses))
            {
                deps[ns!] = uses = new HashSet<string>(StringComparer.Ordinal);
            }
            var imports = Using().Matches(text).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
            var parts = ns!.Split('.');
            for (var i = 1; i < parts.Length; i++)
            {
                imports.Add(string.Join('.', parts[..i]));
            }
            var code = CommentOrString().Replace(text, "");
            foreach (var word in Word().Matches(code).Select(m => m.Value).Distinct(StringComparer.Ordinal))
            {
                if (!declared.TryGetValue(word, out var spaces))
                {
                    continue;
                }
                foreach (var other in spaces)
                {
                    if (other != ns && (imports.Contains(other) || code.Contains(other.Split('.')[^1] + "." + word, StringComparison.Ordinal)))
                    {
                        uses.Add(other);
                    }
                }
            }
        }
        return deps;
    }

    /// <summary>The pairs of namespaces that use each other, each as "A <-> B" with A before B.</summary>
    public static SortedSet<string> BothWays(Dictionary<string, HashSet<string>> deps)
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (a, uses) in deps)
        {
            foreach (var b in uses)
            {
                if (deps.TryGetValue(b, out var back) && back.Contains(a))
                {
                    pairs.Add(string.CompareOrdinal(a, b) < 0 ? $"{a} <-> {b}" : $"{b} <-> {a}");
                }
            }
        }
        return pairs;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kobu.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"No Kobu.slnx above {AppContext.BaseDirectory}: these tests read the repository they were built from.");
    }

    private static Dictionary<string, string> ReadProjects() =>
        XDocument.Load(Path.Combine(Root, "Kobu.slnx")).Descendants("Project")
            .Select(p => Path.Combine(Root, p.Attribute("Path")!.Value))
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), StringComparer.Ordinal);

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"^using ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"^(?:public |internal )?(?:sealed |static |abstract |readonly |partial |unsafe )*(?:class|record struct|record|struct|interface|enum) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"//[^\n]*|""(?:\\.|[^""\\])*""")]
    private static partial Regex CommentOrString();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Word();
}
