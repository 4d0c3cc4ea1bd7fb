using System.Globalization;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// "prefs list | get KEY | set KEY VALUE [--int|--float|--string] | delete KEY": reads and edits
/// the preference store of a data folder, for support and scripted tests.
/// Exit codes: 0 done, 1 the key is missing or the store is unusable, 2 bad usage.
/// </summary>
public static class PrefsTool
{
    /// <summary>The tool's usage, for the program called <paramref name="program"/>.</summary>
    public static string Usage(string program) =>
        $"usage: {program} prefs list\n" +
        $"       {program} prefs get KEY\n" +
        $"       {program} prefs set KEY VALUE [--int | --float | --string]\n" +
        $"       {program} prefs delete KEY\n" +
        "The store is the one in the data folder (--data-dir DIR, before or after the command).\n" +
        "set keeps the kind the game reads the key with, or the kind it already has; a new key takes an int\n" +
        "for a whole number, a float for a decimal number and a string for anything else, unless a kind is\n" +
        "given. A value that is not of the key's kind is refused. Put -- before a key or value that starts with --.";

    private const NumberStyles WholeNumber = NumberStyles.AllowLeadingSign;
    private const NumberStyles DecimalNumber = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <param name="args">The words after "prefs" (a leading "prefs" is skipped too).</param>
    /// <param name="program">The executable's name, as the usage text shows it.</param>
    /// <param name="knownKind">The kind the game reads a key with, or null for a key it does not define.</param>
    public static int Run(string[] args, string dataFolder, TextWriter stdout, TextWriter stderr, string program, Func<string, PrefKind?>? knownKind = null)
    {
        int Fail(TextWriter err, string message) => PrefsTool.Fail(err, message, program);

        var words = new List<string>();
        PrefKind? forced = null;
        var optionsEnded = false;
        var rest = args.Length > 0 && FirstIs(args, "prefs") ? args[1..] : args;
        for (var i = 0; i < rest.Length; i++)
        {
            var arg = rest[i];
            if (!optionsEnded && arg == "--data-dir")
            {
                // Also accepted after the command: "prefs get KEY --data-dir DIR".
                if (i + 1 >= rest.Length || string.IsNullOrWhiteSpace(rest[i + 1])) return Fail(stderr, "prefs: --data-dir needs a folder");
                dataFolder = rest[++i];
                continue;
            }
            if (!optionsEnded && arg.StartsWith("--", StringComparison.Ordinal))
            {
                PrefKind? kind = arg switch { "--int" => PrefKind.Int, "--float" => PrefKind.Float, "--string" => PrefKind.String, _ => null };
                if (arg == "--") { optionsEnded = true; continue; }
                if (kind is null) return Fail(stderr, $"prefs: unknown option \"{Shown(arg)}\"");
                if (forced is not null && forced != kind) return Fail(stderr, "prefs: give only one of --int, --float and --string");
                forced = kind;
                continue;
            }
            words.Add(arg);
        }

        if (words.Count == 0) return Fail(stderr, "prefs: missing command");
        var expected = words[0] switch { "list" => 1, "get" => 2, "delete" => 2, "set" => 3, _ => -1 };
        if (expected < 0) return Fail(stderr, $"prefs: unknown command \"{Shown(words[0])}\"");
        if (words.Count != expected) return Fail(stderr, $"prefs {words[0]}: expected {expected - 1} argument(s), got {words.Count - 1}");
        if (forced is not null && words[0] != "set") return Fail(stderr, $"prefs {words[0]}: --int, --float and --string only go with set");
        if (words.Count > 1 && string.IsNullOrWhiteSpace(words[1])) return Fail(stderr, $"prefs {words[0]}: the key is empty; give the name of a preference");
        var gameKind = words[0] == "set" ? knownKind?.Invoke(words[1]) : null;
        if (forced is not null && gameKind is not null && forced != gameKind)
            return Fail(stderr, $"prefs set: the game reads \"{Shown(words[1])}\" as {KindWords(gameKind.Value)}; a value stored as {KindWords(forced.Value)} would be ignored");

        // The store's own warnings (a damaged file moved aside, a disk that refuses writes) reach the
        // person at the terminal; stdout stays for the values alone.
        var problems = new ProblemsTo(stderr);
        Log.AddSink(problems);
        PrefStore.Open(dataFolder);
        // The tool says itself whether a change was saved; the store's notes for a running game would mislead.
        PrefStore.ReportsWriteTrouble = false;
        try
        {
            if (PrefStore.FilePath is null)
            {
                stderr.WriteLine($"prefs: the preference store in \"{Shown(dataFolder)}\" cannot be opened");
                return 1;
            }
            if (words[0] is "set" or "delete" && PrefStore.NotSavingBecause is { } why)
            {
                stderr.WriteLine($"prefs {words[0]}: not saved: the preference store \"{Shown(PrefStore.FilePath)}\" {why}; nothing was changed");
                return 1;
            }
            int code = words[0] switch
            {
                "list" => List(stdout),
                "get" => Get(words[1], stdout, stderr),
                "delete" => Delete(words[1], stderr),
                _ => Set(words[1], words[2], forced ?? gameKind, stderr, program),
            };
            return code == 0 && words[0] is "set" or "delete" ? Saved(words[0], stderr) : code;
        }
        finally
        {
            PrefStore.Close();
            Log.RemoveSink(problems);
        }

        static bool FirstIs(string[] a, string word) => string.Equals(a[0], word, StringComparison.Ordinal);
    }

    /// <summary>
    /// A change is reported done only once it is on disk. A store another program holds is given a few
    /// seconds; a store that refuses the write for any other reason is not waited for. Then the change is
    /// dropped and the tool says what happened, why and what to do (exit 1), rather than landing later unseen.
    /// </summary>
    private static int Saved(string command, TextWriter stderr)
    {
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (!PrefStore.Flush() && PrefStore.NotSavingBecause is null && PrefStore.WriteTrouble is { Busy: true } && patience.Elapsed < BusyPatience)
            Thread.Sleep(50);
        if (PrefStore.PendingWrites == 0 && PrefStore.NotSavingBecause is null) return 0;
        var store = Shown(PrefStore.FilePath ?? "");
        var message = (PrefStore.NotSavingBecause, PrefStore.WriteTrouble) switch
        {
            ({ } why, _) => $"the preference store \"{store}\" {why}; nothing was changed. Check that the folder can be written, then try again.",
            (_, { Busy: true }) => $"the preference store \"{store}\" stayed locked by another program for {BusyPatience.TotalSeconds:0.#} s; nothing was changed. Close the program that holds it (a running game), then try again.",
            (_, { } trouble) => $"the preference store \"{store}\" could not be written ({Shown(trouble.Reason)}); nothing was changed. Make room on the disk or fix the folder, then try again.",
            _ => $"the preference store \"{store}\" did not take the change; nothing was changed.",
        };
        PrefStore.StopSaving("the prefs tool gave up on the change");
        stderr.WriteLine($"prefs {command}: not saved: {message}");
        return 1;
    }

    /// <summary>How long the tool waits for another program to let go of the store.</summary>
    public static TimeSpan BusyPatience { get; set; } = TimeSpan.FromSeconds(5);

    private static int List(TextWriter stdout)
    {
        foreach (var (key, kind, value) in PrefStore.List())
            stdout.WriteLine($"{Escape(key)}\t{KindName(kind)}\t{Escape(value)}");
        return 0;
    }

    private static int Get(string key, TextWriter stdout, TextWriter stderr)
    {
        var entry = PrefStore.List().FirstOrDefault(e => e.Key == key);
        if (entry.Key is null) return Missing(key, stderr);
        stdout.WriteLine(LogText.Value(entry.Value));
        return 0;
    }

    private static int Delete(string key, TextWriter stderr)
    {
        if (!PrefStore.HasKey(key)) return Missing(key, stderr);
        PrefStore.DeleteKey(key);
        return 0;
    }

    /// <param name="kind">The kind given by hand or known from the game; null keeps the kind the key has, or infers one.</param>
    private static int Set(string key, string text, PrefKind? kind, TextWriter stderr, string program)
    {
        kind ??= PrefStore.KindOf(key) ?? Infer(text);
        switch (kind)
        {
            case PrefKind.Int:
                if (!int.TryParse(text, WholeNumber, CultureInfo.InvariantCulture, out var whole))
                    return Fail(stderr, $"prefs set: \"{Shown(key)}\" holds a whole number; \"{Shown(text)}\" is not a whole number from {int.MinValue} to {int.MaxValue}", program);
                PrefStore.SetInt(key, whole);
                break;
            case PrefKind.Float:
                if (!float.TryParse(text, DecimalNumber, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
                    return Fail(stderr, $"prefs set: \"{Shown(key)}\" holds a decimal number; \"{Shown(text)}\" is not a finite number (use a point for decimals: 0.5)", program);
                PrefStore.SetFloat(key, number);
                break;
            default:
                PrefStore.SetString(key, text);
                break;
        }
        return 0;
    }

    /// <summary>A whole number that fits an int is an int, a finite decimal number a float, the rest text.</summary>
    internal static PrefKind Infer(string text)
    {
        if (int.TryParse(text, WholeNumber, CultureInfo.InvariantCulture, out _)) return PrefKind.Int;
        var looksDecimal = text.Contains('.') || text.Contains('e') || text.Contains('E');
        if (looksDecimal && float.TryParse(text, DecimalNumber, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
            return PrefKind.Float;
        return PrefKind.String;
    }

    private static string KindWords(PrefKind kind) => kind switch { PrefKind.Int => "a whole number (int)", PrefKind.Float => "a decimal number (float)", _ => "text (string)" };

    private static string KindName(PrefKind kind) => kind switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "string" };

    /// <summary>
    /// Keeps one preference on one line of the listing and the terminal's own codes out of it: a backslash is
    /// doubled, tab, line breaks and every other control character (escape, bell) are written as escapes.
    /// </summary>
    private static string Escape(string text) => LogText.Value(text.Replace("\\", "\\\\"));

    /// <summary>A key, value or name from outside, quoted in a message: its control characters escaped as in the log.</summary>
    private static string Shown(string text) => LogText.Value(text);

    private static int Missing(string key, TextWriter stderr)
    {
        stderr.WriteLine($"prefs: no preference \"{Shown(key)}\"");
        return 1;
    }

    /// <summary>Warnings and errors of the log, written to the tool's error stream.</summary>
    private sealed class ProblemsTo(TextWriter writer) : ILogSink
    {
        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Info) return;
            writer.WriteLine((line.Level == LogLevel.Error ? "ERROR " : "WARN  ") + line.Message);
        }
    }

    private static int Fail(TextWriter stderr, string message, string program)
    {
        stderr.WriteLine(message);
        stderr.WriteLine(Usage(program));
        return 2;
    }
}
