using System.Text;
using System.Text.RegularExpressions;

namespace Overcity.Game.Tests.Localization;

/// <summary>
/// Finds the fixed keys that game code hands to the text lookup: string literals, and named constants
/// (const or static readonly, arrays of them too), passed to the calls that look texts up or attach a key to a label.
/// Keys that are only known at run time (parameters, data files) are not seen here.
/// </summary>
internal static partial class LookupKeyScanner
{
    /// <summary>A call that takes keys, and which of its arguments hold them.</summary>
    private sealed record KeyCall(string Name, Func<IReadOnlyList<string>, IEnumerable<string>> KeyArguments);

    private static readonly KeyCall[] Calls =
    [
        new("XLocalization.Get", args => args.Count == 0 ? [] : [args[^1]]),      // Get(key) and Get(label, key)
        new("UiTexts.Get", args => args.Take(1)),
        new("XLocalize.Attach", args => args.Skip(1).Take(1)),                   // Attach(label, key)
        new("ChannelDialog.Show", args =>                                         // Show(title, body, [bodyIsKeys,] choices)
            args.Any(a => NamedFalse().IsMatch(a)) ? args.Take(1) : args.Take(2)),
        new("ChannelDialog.Choice", args => args.Take(1)),                       // Choice(label, style, action)
        new("ClientIdeSystem.Control", args =>                                    // the desktop host shows toasts and alerts by key
            args.Count > 1 && ToastOrAlert().IsMatch(args[0]) ? args.Skip(1).Take(1) : []),
    ];

    public static IEnumerable<(string Key, string Location)> Scan(string sourceDirectory)
    {
        if (!Directory.Exists(sourceDirectory))
            return [];
        var files = Directory.EnumerateFiles(sourceDirectory, "*.cs", SearchOption.AllDirectories)
            .Select(path => (Name: Path.GetFileName(path), Text: File.ReadAllText(path)))
            .ToList();
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, text) in files)
        {
            foreach (Match m in ConstantDefinition().Matches(text))
                constants.TryAdd(m.Groups["name"].Value, m.Groups["value"].Value);
        }
        return files.SelectMany(f => ScanText(f.Text, constants).Select(k => (k.Key, $"{f.Name}:{k.Line}"))).ToList();
    }

    /// <summary>Keys in one source text; names are resolved in that text first, then among <paramref name="constants"/>.</summary>
    public static IEnumerable<(string Key, int Line)> ScanText(string source, IReadOnlyDictionary<string, string>? constants = null)
    {
        foreach (var call in Calls)
        {
            var pattern = new Regex(@"(?<![\w.])" + Regex.Escape(call.Name) + @"\s*\(");
            foreach (Match m in pattern.Matches(source))
            {
                var args = SplitArguments(source, m.Index + m.Length);
                int line = 1 + source.AsSpan(0, m.Index).Count('\n');
                foreach (string arg in call.KeyArguments(args))
                {
                    foreach (string key in Resolve(arg, source, constants, depth: 0))
                    {
                        if (key.Length > 0)
                            yield return (key, line);
                    }
                }
            }
        }
    }

    /// <summary>The keys an argument stands for: a literal, a collection of them, or a name defined as either.</summary>
    private static IEnumerable<string> Resolve(string argument, string source, IReadOnlyDictionary<string, string>? constants, int depth)
    {
        string arg = NamedArgumentPrefix().Replace(argument.Trim(), "");
        if (depth > 3 || arg.Length == 0)
            return [];
        if (arg[0] == '"')
            return StringLiteral(arg) is { } text ? [text] : [];
        var collection = CollectionBody().Match(arg);
        if (collection.Success)
            return SplitArguments(collection.Groups["body"].Value + ")", 0).SelectMany(a => Resolve(a, source, constants, depth + 1)).ToList();
        if (!Identifier().IsMatch(arg))
            return []; // an expression: only known at run time
        // Only constants count: a field or variable may hold any key at run time.
        string name = arg[(arg.LastIndexOf('.') + 1)..];
        var local = ConstantDefinition().Matches(source).FirstOrDefault(m => m.Groups["name"].Value == name);
        if (local is not null)
            return Resolve(local.Groups["value"].Value, source, constants, depth + 1);
        if (constants is not null && constants.TryGetValue(name, out string? value))
            return Resolve(value, source, constants, depth + 1);
        return [];
    }

    /// <summary>Splits the arguments of a call whose opening parenthesis ends just before <paramref name="start"/>.</summary>
    private static List<string> SplitArguments(string source, int start)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        for (int i = start; i < source.Length; i++)
        {
            char c = source[i];
            if (c == '"' || c == '\'')
            {
                int end = SkipQuoted(source, i);
                current.Append(source, i, end - i);
                i = end - 1;
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    if (current.ToString().Trim().Length > 0) args.Add(current.ToString());
                    return args;
                }
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(current.ToString());
                current.Clear();
                continue;
            }
            current.Append(c);
        }
        return args;
    }

    /// <summary>The index just after the quoted literal that starts at <paramref name="start"/>.</summary>
    private static int SkipQuoted(string source, int start)
    {
        char quote = source[start];
        bool verbatim = start > 0 && source[start - 1] == '@';
        for (int i = start + 1; i < source.Length; i++)
        {
            if (!verbatim && source[i] == '\\') { i++; continue; }
            if (source[i] == quote)
            {
                if (verbatim && i + 1 < source.Length && source[i + 1] == quote) { i++; continue; }
                return i + 1;
            }
            if (source[i] == '\n' && !verbatim) return i;
        }
        return source.Length;
    }

    private static string? StringLiteral(string arg)
    {
        var m = RegularString().Match(arg);
        return m.Success ? Regex.Unescape(m.Groups["text"].Value) : null;
    }

    [GeneratedRegex(@"^""(?<text>(?:[^""\\\r\n]|\\.)*)""$")]
    private static partial Regex RegularString();

    [GeneratedRegex(@"^(?:\[(?<body>.*)\]|new\s*(?:string)?\s*\[\]\s*\{(?<body>.*)\})$", RegexOptions.Singleline)]
    private static partial Regex CollectionBody();

    [GeneratedRegex(@"^[A-Za-z_][\w.]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^[A-Za-z_]\w*\s*:(?!:)\s*")]
    private static partial Regex NamedArgumentPrefix();

    [GeneratedRegex(@"^\s*ClientIde\.(?:Toast|Alert)\s*$")]
    private static partial Regex ToastOrAlert();

    [GeneratedRegex(@"^\s*bodyIsKeys\s*:\s*false\s*$")]
    private static partial Regex NamedFalse();

    // const string Name = "..."; static readonly string[] Name = [...] (or new[] { ... }).
    [GeneratedRegex(@"\b(?:const\s+string|static\s+readonly\s+string(?:\[\])?)\s+(?<name>\w+)\s*=\s*(?<value>""(?:[^""\\\r\n]|\\.)*""|\[[^\]]*\]|new\s*(?:string)?\s*\[\]\s*\{[^}]*\})")]
    private static partial Regex ConstantDefinition();
}
