/*
 * Reads the shipped table once, through the shared Shipped value, and runs one rule per test over
 * its entries. Faults are gathered in a list and reported together at the end, so one run shows
 * all the lines a rule rejects. Rows with the wrong number of cells are left out of Entries and
 * reported by the shape test alone, which lets the other rules index cells freely. Two tests look
 * beyond the file: one compares it with what the game's own TextTable reads, the other with the
 * keys found in game code and achievement data.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using GameTextTable = Overcity.Game.Localization.TextTable;

namespace Overcity.Game.Tests.Localization;

/// <summary>
/// Checks the shipped text table itself: its bytes, its shape and the quality rules every translation
/// must keep, so that a broken edit of content/Localization/loc.txt fails here with the line at fault
/// instead of showing raw keys or garbled cells in the game.
/// </summary>
public sealed partial class TextTableFileTests
{
    /// <summary>
    /// The header sets both the column names and the required width: one key plus nine languages,
    /// ten cells in all.
    /// </summary>
    private const string ExpectedHeader = "KEY|English|Russian|Spanish|Chinese|German|French|Portuguese|Italian|Japanese";

    /// <summary>
    /// Cell positions that must agree with the header order. Only columns with a rule of their own
    /// are named here; the others are reached by loops running up to ColumnNames.Length.
    /// </summary>
    private const int English = 1, Russian = 2, Spanish = 3, Chinese = 4, French = 6, Japanese = 9;

    private static readonly string[] ColumnNames = ExpectedHeader.Split('|');

    /// <summary>Keys the game looks up by fixed name; each must have an entry.</summary>
    private static readonly string[] KeysTheGameAsksFor =
    [
        // Quest interface and result panel
        "Quest completed", "Quest failed", "Enemies left", "Time left", "You won!", "You lose!",
        // Taxi fare, casino entrance
        "GoldEarned", "You want to play in the casino ?",
        // Achievement and level notifications
        "Achievement obtained", "Level Up!", "Your level now is",
        // Shop window
        "Watch ADS", "Share", "The item was bought",
        // Card collection
        "open", "open_all_previous_card", "left_to_find", "search_all_fragments",
        // Loading screen and main menu start panel
        "TouchToStart", "Loading", "WifiConnectionRequire",
        // Graphics quality drop-down
        "Auto", "Fast", "Simple", "Good",
        // Character-dependent labels
        "user",
        // Social network windows
        "VK_game_group", "VK_group_gamevk", "VK_failed_title", "VK_success_subsrube", "VK_you_sure",
        "VK_success_invite", "VK_you", "VK_friend",
        // Sharing window and rating prompt
        "Touch to login", "Did you like our app?",
        // The desktop host's privacy policy, answered as one text, and its channel buttons
        "privacy_policy_text", "Agree and play", "More games", "E-mail",
    ];

    /// <summary>Cells that may legitimately stay in Latin script in a non-Latin column.</summary>
    private static readonly HashSet<(string Key, int Column)> LatinAllowed = [("OK", Japanese)];

    /// <summary>Traditional-only forms of characters this game's Chinese texts use; the column is Simplified.</summary>
    private const string TraditionalOnly =
        "這個們選設開關說電體錢幣經驗級務戰鬥險車輛離獲勝敗輸贏點擊載擇單買賣頁顯網係邊後時間裡給會發現還讓";

    /// <summary>Simplified-only forms that Japanese never writes; one in the Japanese column is a pasted Chinese text.</summary>
    private const string SimplifiedOnly = "这们说设开关选择钮页显网络时间给发现还让车辆击败获输赢载买卖边务战险级经验钱币电";

    /// <summary>
    /// The file is read on first use and shared by the tests. If reading fails, Lazy keeps the
    /// exception and throws it again for each later test.
    /// </summary>
    private static readonly Lazy<ShippedTable> Shipped = new(() => ShippedTable.Read(ShippedTablePath()));

    [Fact]
    public void File_is_utf8_without_bom_and_without_carriage_returns()
    {
        // Raw bytes are needed because reading the file as text would drop a byte order mark and
        // hide it from this check.
        byte[] bytes = File.ReadAllBytes(ShippedTablePath());

        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF,
            "loc.txt starts with a UTF-8 byte order mark; the first key would carry it.");

        var linesWithCarriageReturn = new List<int>();
        int line = 1;
        foreach (byte b in bytes)
        {
            if (b == (byte)'\r' && (linesWithCarriageReturn.Count == 0 || linesWithCarriageReturn[^1] != line))
                linesWithCarriageReturn.Add(line);
            if (b == (byte)'\n')
                line++;
        }
        Assert.True(linesWithCarriageReturn.Count == 0,
            "Carriage return (CR) found on line(s) " + string.Join(", ", linesWithCarriageReturn) +
            "; it would become part of the Japanese cell. Save the file with LF line endings only.");

        // The usual decoder silently replaces bad bytes with U+FFFD; this one throws, and the
        // exception's message then says what is wrong.
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var invalid = Record.Exception(() => strict.GetString(bytes));
        Assert.True(invalid is null, "loc.txt is not valid UTF-8: " + invalid?.Message);
    }

    [Fact]
    public void Header_names_the_columns_in_table_order()
    {
        // Column numbers are used throughout these tests, so a reordered header would make the
        // rules check the wrong languages.
        Assert.Equal(ExpectedHeader, Shipped.Value.Header);
    }

    [Fact]
    public void Every_line_is_a_complete_entry()
    {
        var faults = new List<string>();
        foreach (var line in Shipped.Value.Lines)
        {
            // Splitting an empty line still yields one cell, so emptiness is tested first to give
            // it its own message rather than a cell count.
            if (line.Text.Length == 0)
                faults.Add($"line {line.Number}: empty line (only the final line feed may end the file)");
            else if (line.Cells.Length != ColumnNames.Length)
                faults.Add($"line {line.Number}: {line.Cells.Length} cells instead of {ColumnNames.Length} (a '|' missing or inside a text?): {Shorten(line.Text)}");
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Keys_are_present_trimmed_and_unique()
    {
        var faults = new List<string>();
        var firstLineOfKey = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in Shipped.Value.Entries)
        {
            string key = entry.Cells[0];
            if (key.Length == 0)
                faults.Add($"line {entry.Number}: empty key");
            else if (key.Trim() != key)
                faults.Add($"line {entry.Number}: key \"{key}\" has leading or trailing white space");

            if (firstLineOfKey.TryGetValue(key, out int first))
                faults.Add($"line {entry.Number}: key \"{key}\" duplicates line {first}; the later line is never read");
            else
                firstLineOfKey[key] = entry.Number;
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Every_language_has_a_clean_text()
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            for (int column = English; column < ColumnNames.Length; column++)
            {
                string text = entry.Cells[column];
                if (text.Length == 0)
                    faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} text is empty");
                else if (text.Trim() != text)
                    faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} text has leading or trailing white space");
                // Checked apart from the white space above, because a text can break both rules: a
                // trailing tab is white space and a control character.
                if (text.Any(c => char.IsControl(c)))
                    faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} text holds a control character");
            }
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Placeholders_and_markers_match_the_english_text_in_every_language()
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            // English is the reference, so the loop starts at the column after it. With "{0},{1}"
            // expected, a translation may swap the two placeholders but not drop, add or reformat
            // one.
            string expected = PlaceholderSignature(entry.Cells[English]);
            for (int column = English + 1; column < ColumnNames.Length; column++)
            {
                string actual = PlaceholderSignature(entry.Cells[column]);
                if (actual != expected)
                    faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} has placeholders [{actual}] but English has [{expected}]");
            }
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Russian_Chinese_and_Japanese_columns_are_written_in_their_own_scripts()
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            // An English text without letters, such as a bare number, says nothing about script,
            // so its translations need no letters either.
            if (!HasLetters(entry.Cells[English]))
                continue;

            Check(Russian, text => text.Any(IsCyrillic), "no Cyrillic letter (left in English?)");
            Check(Chinese, text => text.Any(IsHan), "no Chinese character (left in English?)");
            Check(Chinese, text => !text.Any(IsKana), "Japanese kana in the Chinese column (columns swapped?)");
            Check(Chinese, text => !text.Any(TraditionalOnly.Contains), "a Traditional character; this column is Simplified Chinese");
            Check(Japanese, text => text.Any(c => IsKana(c) || IsHan(c)), "no Japanese character (left in English?)");
            // Chinese characters alone satisfy the rule above, since Japanese uses them too. A
            // Chinese text pasted here is therefore recognised by characters that only Simplified
            // Chinese writes.
            Check(Japanese, text => !text.Any(SimplifiedOnly.Contains), "a Simplified Chinese character (Chinese text in the Japanese column?)");

            // The rule returns true for a good text. A cell listed in LatinAllowed skips all the
            // rules for that column, so "OK" may stay in Japanese but still needs a Chinese
            // character in the Chinese column.
            void Check(int column, Func<string, bool> rule, string fault)
            {
                if (!LatinAllowed.Contains((entry.Key, column)) && !rule(entry.Cells[column]))
                    faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} text \"{entry.Cells[column]}\" has {fault}");
            }
        }
        AssertNoFaults(faults);
    }

    [Theory]
    [InlineData(Chinese)]
    [InlineData(Japanese)]
    public void Chinese_and_Japanese_use_full_width_punctuation(int column)
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            string text = entry.Cells[column];
            // A mark passes only with a digit on both sides: "1:40" and "2.5" are accepted, while
            // "2." fails for want of a digit after the dot.
            if (HalfWidthPunctuation().IsMatch(text))
                faults.Add($"line {entry.Number} ({entry.Key}): {ColumnNames[column]} \"{text}\" uses half-width punctuation");
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Spanish_opens_every_question_and_exclamation()
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            string text = entry.Cells[Spanish];
            // The two pairs are counted separately within one text: "¿Sí? ¡Vale!" has one of each
            // and passes, while "Sí?" has no opening mark and fails.
            if (Count(text, '¿') != Count(text, '?') || Count(text, '¡') != Count(text, '!'))
                faults.Add($"line {entry.Number} ({entry.Key}): Spanish \"{text}\" does not pair ¿? and ¡!");
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void French_puts_a_space_before_double_punctuation()
    {
        var faults = new List<string>();
        foreach (var entry in Shipped.Value.Entries)
        {
            string text = entry.Cells[French];
            // "Prêt ?" passes and "Prêt?" fails. A colon between digits, as in "1:40", is
            // accepted, but "Niveau 5:" is not. Non-breaking spaces count as spaces, and doubled
            // marks such as "!!" fail because the second has no space before it.
            if (FrenchPunctuationWithoutSpace().IsMatch(text))
                faults.Add($"line {entry.Number} ({entry.Key}): French \"{text}\" lacks the space before ! ? : or ;");
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Every_key_the_game_asks_for_has_an_entry()
    {
        var present = Shipped.Value.Entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        // The features' own tables beside it count as well.
        foreach (var table in Directory.GetFiles(Path.GetDirectoryName(ShippedTablePath())!, "loc-*.txt"))
            present.UnionWith(ShippedTable.Read(table).Entries.Select(e => e.Key));
        // The sorted set merges keys that come from several sources and keeps the failure message
        // in a stable order.
        var required = new SortedSet<string>(KeysTheGameAsksFor, StringComparer.Ordinal);
        foreach (var (key, _) in LookupKeyScanner.Scan(GameSourceDirectory()))
            required.Add(key);
        foreach (string key in AchievementTextKeys())
            required.Add(key);

        // DescribeUse scans the game's source again, so it is called only for keys already found
        // to be missing.
        var missing = required.Where(k => !present.Contains(k))
            .Select(k => $"\"{k}\"" + DescribeUse(k))
            .ToList();
        Assert.True(missing.Count == 0, "Keys without an entry in loc.txt:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Parses the whole file with the game's reader once per language and compares each value with
    /// the cell split here, so a difference between the two ways of reading is reported with its
    /// line.
    /// </summary>
    [Fact]
    public void The_game_reader_finds_every_entry_in_every_language()
    {
        string text = File.ReadAllText(ShippedTablePath(), new UTF8Encoding(false));
        var entries = Shipped.Value.Entries.ToList();
        var faults = new List<string>();
        for (int column = English; column < ColumnNames.Length; column++)
        {
            var read = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            GameTextTable.Read(text, column, read);
            foreach (var entry in entries)
            {
                if (!read.TryGetValue(entry.Key, out string? value))
                    faults.Add($"line {entry.Number} ({entry.Key}): the game does not read it for {ColumnNames[column]}");
                else if (value != entry.Cells[column])
                    faults.Add($"line {entry.Number} ({entry.Key}): the game reads \"{value}\" for {ColumnNames[column]}, the file holds \"{entry.Cells[column]}\"");
            }
            // Catches what the loop above cannot see: keys the game reads that are no entry of the
            // file, such as the header row taken for a text.
            if (read.Count != entries.Select(e => e.Key).Distinct().Count())
                faults.Add($"{ColumnNames[column]}: the game reads {read.Count} keys, the file has {entries.Count} entries");
        }
        AssertNoFaults(faults);
    }

    [Fact]
    public void Key_scanner_finds_keys_in_every_call_form_and_resolves_named_keys()
    {
        // The sample mixes calls that must yield keys with ones that must not: an interpolated
        // string, a plain variable, a field that is not constant, a longer class name ending in
        // XLocalization, a body marked bodyIsKeys: false and a control that is neither toast nor
        // alert. The empty dialog title is dropped as well.
        const string source = """
            label.Text = XLocalization.Get("Quest completed");
            var t = XLocalization.Get(this, "VK_you");
            var u = XLocalization.Get( "Say \"hi\"" ) + " " + XLocalization.Get(name) + XLocalization.Get($"tip_{n}");
            string s = XLocalization.Get(key: "open");
            var b = UiTexts.Get("Decline"); var c = MyXLocalization.Get("not a lookup");
            public const string TitleKey = "break_title";
            static readonly string[] Lines = ["privacy_intro", PolicyKey];
            public string description = "description"; var d = XLocalization.Get(description);
            XLocalize.Attach(button.GetComponentInChildren<Text>()!, TitleKey);
            ChannelDialog.Show("Exit", Lines, new ChannelDialog.Choice("Yes", UiTheme.Danger, Application.Quit));
            ChannelDialog.Show("", [text], bodyIsKeys: false, new ChannelDialog.Choice("OK", UiTheme.Primary, null));
            ClientIdeSystem.Control(ClientIde.Toast, "host_logout_toast"); ClientIdeSystem.Control(ClientIde.Video, "rv", true, done);
            """;
        // PolicyKey is not defined in the sample, so it has to come from this map. Its value keeps
        // its quotes because the scanner parses it as source text.
        var elsewhere = new Dictionary<string, string> { ["PolicyKey"] = "\"privacy_text_1\"" };

        var keys = LookupKeyScanner.ScanText(source, elsewhere).Select(k => k.Key).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(
            new[] { "Decline", "Exit", "OK", "Quest completed", "Say \"hi\"", "VK_you", "Yes", "break_title", "host_logout_toast", "open", "privacy_intro", "privacy_text_1" }
                .Order(StringComparer.Ordinal),
            keys);
    }

    [Theory]
    [InlineData("Level {0} of {1}", "{0},{1}")]
    [InlineData("{1} then {0}", "{0},{1}")]
    [InlineData("Reach *progress kills", "*progress")]
    [InlineData("{0:D2}:{1:D2}", "{0:D2},{1:D2}")]
    [InlineData("No markers here", "")]
    public void Placeholder_signature_lists_each_placeholder_in_a_stable_order(string text, string signature)
    {
        Assert.Equal(signature, PlaceholderSignature(text));
    }

    /// <summary>Title and description keys of the achievement list the game ships.</summary>
    private static IEnumerable<string> AchievementTextKeys()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "xml", "ach.xml");
        // Without the file the list is simply empty, and the achievements add no required keys.
        if (!File.Exists(path))
            return [];
        // Names are compared without their namespace, and only Achievement elements directly under
        // the root count. Both the name and the description are themselves lookup keys.
        return XDocument.Load(path).Root!.Elements()
            .Where(e => e.Name.LocalName == "Achievement")
            .SelectMany(a => a.Elements().Where(f => f.Name.LocalName is "name" or "description"))
            .Select(f => f.Value)
            .ToList();
    }

    /// <summary>
    /// Tries the achievement file first, then the scanned source; a key found in neither must come
    /// from the fixed list in this class.
    /// </summary>
    private static string DescribeUse(string key)
    {
        if (AchievementTextKeys().Contains(key))
            return " (content/xml/ach.xml)";
        var uses = LookupKeyScanner.Scan(GameSourceDirectory()).Where(u => u.Key == key).Select(u => u.Location).ToList();
        return uses.Count == 0 ? " (a fixed key of the game)" : " (used at " + string.Join(", ", uses) + ")";
    }

    /// <summary>
    /// Sorting makes word order irrelevant, while repeats are kept: "{0} and {0}" gives "{0},{0}"
    /// and so differs from a text that uses {0} once. A format is part of the placeholder, so
    /// {0:D2} and {0} do not match.
    /// </summary>
    private static string PlaceholderSignature(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    private static bool HasLetters(string text) => text.Any(char.IsLetter);

    private static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u04FF';

    /// <summary>
    /// Two ranges, since "and" binds tighter than "or": the main block of unified ideographs and
    /// its Extension A.
    /// </summary>
    private static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF';

    /// <summary>
    /// One range spans hiragana and katakana. It also holds the middle dot U+30FB and the long
    /// vowel mark U+30FC, so either of them in a Chinese text counts as kana.
    /// </summary>
    private static bool IsKana(char c) => c is >= '\u3040' and <= '\u30FF';

    private static int Count(string text, char c) => text.Count(x => x == c);

    /// <summary>
    /// Keeps a whole broken row from flooding the message: 60 characters or fewer stay as they are,
    /// longer texts are cut there and get an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private static void AssertNoFaults(List<string> faults) =>
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s) in loc.txt:\n" + string.Join("\n", faults));

    /// <summary>
    /// Fails with the expected path when the file is absent, so a build that did not copy it is not
    /// mistaken for a broken table.
    /// </summary>
    private static string ShippedTablePath()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "Localization", "loc.txt");
        Assert.True(File.Exists(path), "The text table was not copied to the test output: " + path);
        return path;
    }

    /// <summary>
    /// Climbs from the test output directory to the first parent holding Overcity.slnx, so the
    /// search does not depend on how deep the build output lies. It throws when no parent has that
    /// file.
    /// </summary>
    private static string GameSourceDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Overcity.slnx")))
                return Path.Combine(dir.FullName, "src", "Overcity.Game");
        }
        throw new DirectoryNotFoundException("The repository root (Overcity.slnx) was not found above " + AppContext.BaseDirectory);
    }

    // {0}, {1:D2} and the "*progress" marker that achievement descriptions carry.
    [GeneratedRegex(@"\{\d+(?::[^{}]*)?\}|\*progress")]
    private static partial Regex PlaceholderPattern();

    // , . ! ? : ; written half-width, except between digits (1:40, 2.5).
    [GeneratedRegex(@"(?<!\d)[,.!?:;]|[,.!?:;](?!\d)")]
    private static partial Regex HalfWidthPunctuation();

    // French typography: a space before ! ? : ; (a colon between digits, as in a clock, is not punctuation).
    [GeneratedRegex(@"[^\s][!?;]|[^\s\d]:|\d:(?!\d)")]
    private static partial Regex FrenchPunctuationWithoutSpace();

    private sealed record TableLine(int Number, string Text, string[] Cells)
    {
        /// <summary>
        /// Safe even for an empty row, because Split returns at least one cell.
        /// </summary>
        public string Key => Cells[0];
    }

    /// <summary>The table split the way the game splits it: at line feeds, then at '|'.</summary>
    private sealed record ShippedTable(string Header, IReadOnlyList<TableLine> Lines)
    {
        /// <summary>Lines that are whole entries; the shape test reports the others.</summary>
        public IEnumerable<TableLine> Entries => Lines.Where(l => l.Cells.Length == ColumnNames.Length);

        public static ShippedTable Read(string path)
        {
            string text = File.ReadAllText(path, new UTF8Encoding(false));
            // Only line feeds separate rows, so a carriage return stays in the last cell, where
            // the clean-text rule also reports it.
            string[] rows = text.Split('\n');
            int count = rows.Length;
            // A file of a header, one entry and a final line feed splits into three rows, the last
            // one empty, and count becomes 2. Only one empty row is dropped, so a second line feed
            // at the end is reported as an empty line. The test for more than one row keeps the
            // header of an empty file.
            if (count > 1 && rows[^1].Length == 0)
                count--; // the final line feed ends the last entry; it does not start an empty one
            var lines = new List<TableLine>();
            for (int i = 1; i < count; i++)
                lines.Add(new TableLine(i + 1, rows[i], rows[i].Split('|')));
            return new ShippedTable(rows[0], lines);
        }
    }
}
