using System.Text.RegularExpressions;

namespace Overcity.Game.Tests.Boot;

/// <summary>
/// The game's top folders (src/Overcity.Game/&lt;Folder&gt;, one namespace each) point one way: when the
/// city uses the hero, the hero never uses the city. A folder that needs something of a folder that needs
/// it back has the wrong thing in one of them; a loop of two is what this test refuses.
/// </summary>
public class FoldersPointOneWayTests
{
    private const string GameNamespace = "Overcity.Game";

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Overcity.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    [Fact]
    public void No_two_folders_of_the_game_use_each_other()
    {
        var uses = FolderUses.Of(Path.Combine(RepoRoot(), "src", "Overcity.Game"));

        var pairs = FolderUses.TwoWayPairs(uses);

        Assert.True(pairs.Count == 0, "Folders that use each other (each with one place it does so):\n" + string.Join("\n", pairs));
        // The seam is the bottom (it knows only the engine) and the boot the top (nothing names it).
        Assert.True(uses["Features"].Count == 0, "Features/ uses " + string.Join("; ", uses["Features"].Values));
        var intoBoot = uses.Where(u => u.Value.ContainsKey("Boot")).Select(u => u.Value["Boot"]).ToList();
        Assert.True(intoBoot.Count == 0, "Boot/ is used by " + string.Join("; ", intoBoot));
    }

    [Fact]
    public void The_check_sees_a_use_however_it_is_written()
    {
        var root = Directory.CreateTempSubdirectory("folder-uses-").FullName;
        try
        {
            void Write(string path, string text)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                File.WriteAllText(Path.Combine(root, path), text);
            }
            Write("Hero/Hero.cs", "namespace Overcity.Game.Hero;\npublic sealed class Runner { }\npublic enum Mood { Calm }\n");
            Write("City/Sub/Street.cs", "namespace Overcity.Game.City.Sub;\npublic record Street(int Lanes);\n");
            Write("City/Plaza.cs", "namespace Overcity.Game.City;\n// Hero.Runner in a comment is no use\npublic sealed class Plaza { string s = \"Hero.Runner\"; int Hero => 1; int x = Hero.CompareTo(0); }\n");
            // A using, a fully named type, a name qualified from the game's namespace and a name in a using's namespace.
            Write("Ui/ByUsing.cs", "using Overcity.Game.Hero;\nnamespace Overcity.Game.Ui;\nclass A { Runner? r; }\n");
            Write("Weapons/ByFullName.cs", "namespace Overcity.Game.Weapons;\nclass B { global::Overcity.Game.Hero.Mood m; }\n");
            Write("Boot/ByPartialName.cs", "namespace Overcity.Game.Boot;\nclass C { object o = new City.Sub.Street(2); }\n");
            Write("Channel/Alias.cs", "using S = Overcity.Game.City.Sub.Street;\nnamespace Overcity.Game.Channel;\nclass D { }\n");
            Write("Hero/Back.cs", "namespace Overcity.Game.Hero;\nclass E { City.Plaza? p; }\n");

            var uses = FolderUses.Of(root);

            Assert.Equal(["City"], uses["Hero"].Keys.Order());
            Assert.Empty(uses["City"].Keys);
            Assert.Equal(["Hero"], uses["Ui"].Keys.Order());
            Assert.Equal(["Hero"], uses["Weapons"].Keys.Order());
            Assert.Equal(["City"], uses["Boot"].Keys.Order());
            Assert.Equal(["City"], uses["Channel"].Keys.Order());
            Assert.Empty(FolderUses.TwoWayPairs(uses));

            Write("City/Forward.cs", "using Overcity.Game.Hero;\nnamespace Overcity.Game.City;\nclass F { Mood m; }\n");
            var pair = Assert.Single(FolderUses.TwoWayPairs(FolderUses.Of(root)));
            Assert.StartsWith("City <-> Hero:", pair);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Which top folder uses which, read from the sources: a type is used where its name appears in a file
    /// whose namespace or usings reach the type's namespace, or where it is named through its namespace.
    /// </summary>
    internal static class FolderUses
    {
        private static readonly Regex Comments = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline);
        private static readonly Regex Strings = new(@"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'");
        private static readonly Regex Namespace = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
        private static readonly Regex Using = new(@"^\s*using\s+(static\s+)?(?:(\w+)\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline);
        private static readonly Regex TypeDeclaration = new(@"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(?!(?:is|as|with|switch|in|and|or|not)\b)(\w+)|\bdelegate\s+[\w.<>,?\[\] ]+?\s(\w+)\s*[<(]");
        private static readonly Regex NameChain = new(@"(?<![\w.])(?:global::)?@?[A-Za-z_]\w*(?:\s*\.\s*@?[A-Za-z_]\w*)*");

        private sealed record SourceFile(string Folder, string RelativePath, string Namespace, string Code,
            List<string> UsingNamespaces, List<string> UsedOutright);

        /// <summary>For each folder, the folders it uses, each with the first file and name found doing so.</summary>
        public static Dictionary<string, SortedDictionary<string, string>> Of(string gameRoot)
        {
            var files = Read(gameRoot);
            var typesByNamespace = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            var namespaces = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (!typesByNamespace.TryGetValue(file.Namespace, out var types)) typesByNamespace[file.Namespace] = types = [];
                foreach (Match m in TypeDeclaration.Matches(file.Code))
                    types.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
                for (var ns = file.Namespace; ns.Length > 0; ns = Parent(ns)) namespaces.Add(ns);
            }

            var uses = new Dictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
            foreach (var folder in files.Select(f => f.Folder).Distinct()) uses[folder] = new(StringComparer.Ordinal);
            foreach (var file in files)
            {
                void Use(string ns, string name)
                {
                    var folder = FolderOf(ns);
                    if (folder is null || folder == file.Folder) return;
                    uses[file.Folder].TryAdd(folder, $"{file.RelativePath} names {name}");
                }
                foreach (var ns in file.UsedOutright) Use(ns, ns);
                foreach (Match m in NameChain.Matches(file.Code))
                {
                    var parts = Regex.Replace(m.Value, @"\s+|@|global::", "").Split('.');
                    if (Resolve(parts, file, namespaces, typesByNamespace) is { } ns) Use(ns, m.Value);
                }
            }
            return uses;
        }

        /// <summary>"A &lt;-&gt; B: where A uses B; where B uses A" for every pair of folders that use each other.</summary>
        public static List<string> TwoWayPairs(Dictionary<string, SortedDictionary<string, string>> uses)
        {
            var pairs = new List<string>();
            foreach (var (a, used) in uses.OrderBy(u => u.Key, StringComparer.Ordinal))
                foreach (var (b, where) in used)
                    if (string.CompareOrdinal(a, b) < 0 && uses.TryGetValue(b, out var back) && back.TryGetValue(a, out var whereBack))
                        pairs.Add($"{a} <-> {b}: {where}; {whereBack}");
            return pairs;
        }

        /// <summary>The namespace of the type a name chain starts with, looked up as the compiler does, or null.</summary>
        private static string? Resolve(string[] parts, SourceFile file, HashSet<string> namespaces,
            Dictionary<string, HashSet<string>> typesByNamespace)
        {
            bool IsType(string ns, string name) => typesByNamespace.TryGetValue(ns, out var t) && t.Contains(name);

            // Through a namespace: the longest run of namespace names from one of the enclosing namespaces, then a type.
            string? ThroughNamespace(string outer)
            {
                var ns = outer.Length == 0 ? parts[0] : $"{outer}.{parts[0]}";
                if (!namespaces.Contains(ns)) return null;
                int i = 1;
                while (i < parts.Length && namespaces.Contains($"{ns}.{parts[i]}")) ns = $"{ns}.{parts[i++]}";
                return i < parts.Length && IsType(ns, parts[i]) ? ns : "";
            }

            for (var outer = file.Namespace; ; outer = Parent(outer))
            {
                if (IsType(outer, parts[0])) return outer;
                if (ThroughNamespace(outer) is { } ns) return ns.Length == 0 ? null : ns;
                if (outer.Length == 0) break;
            }
            foreach (var ns in file.UsingNamespaces)
                if (IsType(ns, parts[0])) return ns;
            return null;
        }

        private static List<SourceFile> Read(string gameRoot)
        {
            var files = new List<SourceFile>();
            foreach (var dir in Directory.EnumerateDirectories(gameRoot))
            {
                var folder = Path.GetFileName(dir);
                if (folder is "bin" or "obj") continue;
                foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    var code = Strings.Replace(Comments.Replace(File.ReadAllText(path), " "), "\"\"");
                    var ns = Namespace.Match(code) is { Success: true } m ? m.Groups[1].Value : GameNamespace;
                    var usingNamespaces = new List<string>();
                    var outright = new List<string>();
                    foreach (Match u in Using.Matches(code))
                    {
                        var target = u.Groups[3].Value;
                        if (u.Groups[1].Success || u.Groups[2].Success) outright.Add(target);
                        else usingNamespaces.Add(target);
                    }
                    files.Add(new SourceFile(folder, Path.GetRelativePath(gameRoot, path), ns, code, usingNamespaces, outright));
                }
            }
            return files;
        }

        private static string Parent(string ns) => ns.LastIndexOf('.') is var i and >= 0 ? ns[..i] : "";

        /// <summary>The game's top folder of a namespace (Overcity.Game.City.People is City), or null outside the game's folders.</summary>
        private static string? FolderOf(string ns)
        {
            if (!ns.StartsWith(GameNamespace + ".", StringComparison.Ordinal)) return null;
            var rest = ns[(GameNamespace.Length + 1)..];
            return rest.Split('.')[0];
        }
    }
}
