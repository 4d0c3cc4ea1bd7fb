/*
 * Checks the loading of game content by name: text, JSON, XML, bytes and pictures, along with the
 * handling of missing, malformed and refused names. The constructor fills a temporary content
 * folder and points the process-wide Resources.ContentRoot at it, and Dispose puts the former root
 * back. Load picks a loader from a word, so that one test can cover several of them. Failures are
 * expected as a null result plus a log line, not as an exception.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly string content;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test changes it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;

    public ResourcesTests()
    {
        content = Path.Combine(root.Path, "content");
        Write("Localization/loc.txt", "KEY\tEnglish\tРусский\t中文");
        // The comment and the trailing comma are not strict JSON, and "gold" differs in case from
        // the field it fills; the binding test relies on all three.
        Write("data/settings.json", """{ "gold": 250, "Name": "Shop", /* designers comment */ "items": [1, 2, 3], }""");
        Write("xml/ach.xml", "<achievements><ach id=\"quests\" goal=\"10\"/></achievements>");
        Write("xml/levels.txt", "<levels a=\"1.5\"/>");
        Write("usernames", "Ace\nBolt\n");
        Write("broken.json", "{ \"gold\": ");
        Write("broken.xml", "<open><unclosed></open>");
        Write("fonts/city.ttf", "\0\u0001\0\0binary");
        // Lies one level above the content folder, so that "../secret" points at a real file. A
        // null result then means the name was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(root.Path, "secret.txt"), "outside the content folder");
        Resources.ContentRoot = content;
    }

    public void Dispose()
    {
        // Restored before the folder is deleted, so the shared root does not go on pointing at a
        // missing folder.
        Resources.ContentRoot = previousRoot;
        root.Dispose();
    }

    public sealed class Settings
    {
        /// <summary>
        /// A field and not a property, so the binding test covers both kinds of member.
        /// </summary>
        public int Gold;
        public string Name { get; set; } = "";
        public int[] Items { get; set; } = [];
    }

    /// <summary>
    /// The cases cover a .txt file, a file with no extension at all, and a backslash used as the
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("Localization/loc", "KEY\tEnglish\tРусский\t中文")]
    [InlineData("usernames", "Ace\nBolt\n")]
    [InlineData("xml/levels", "<levels a=\"1.5\"/>")]
    [InlineData("Localization\\loc", "KEY\tEnglish\tРусский\t中文")]
    public void Text_is_found_by_name_without_extension(string name, string expected)
    {
        using var capture = Log.Capture();
        Assert.Equal(expected, Resources.LoadText(name));
        Assert.True(Resources.Exists(name));
        // A successful load and lookup must be silent.
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Json_binds_fields_and_properties_forgiving_comments_and_trailing_commas()
    {
        var settings = Resources.LoadJson<Settings>("data/settings");

        Assert.NotNull(settings);
        Assert.Equal((250, "Shop"), (settings.Gold, settings.Name));
        Assert.Equal([1, 2, 3], settings.Items);
    }

    [Fact]
    public void Xml_is_found_in_xml_or_text_files()
    {
        Assert.Equal("10", Resources.LoadXml("xml/ach")?.Root?.Element("ach")?.Attribute("goal")?.Value);
        // This name exists only as a .txt file, so the XML loader has to look beyond the .xml
        // extension.
        Assert.Equal("1.5", Resources.LoadXml("xml/levels")?.Root?.Attribute("a")?.Value);
    }

    [Fact]
    public void Bytes_are_read_by_file_name_with_extension()
    {
        Assert.Equal("\0\u0001\0\0binary"u8.ToArray(), Resources.LoadBytes("fonts/city.ttf"));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    [InlineData("xml")]
    [InlineData("bytes")]
    [InlineData("picture")]
    public void A_missing_resource_gives_null_and_one_warning_naming_it(string how)
    {
        using var capture = Log.Capture();

        var result = Load(how, "Localization/missing");

        Assert.Null(result);
        // One line in all, even though a loader may try several extensions for the same name.
        var line = Assert.Single(capture.Lines);
        Assert.Equal((LogLevel.Warning, "[Resources] Missing resource \"Localization/missing\""), (line.Level, line.Message));
        // Asked after the log check, so a line from Exists could not affect the count above.
        Assert.False(Resources.Exists("Localization/missing"));
    }

    /// <summary>
    /// Both cases use the name "broken", which exists as .json and as .xml, so each loader must
    /// choose the file of its own format.
    /// </summary>
    [Theory]
    [InlineData("json", "broken", "Malformed JSON in resource \"broken\"")]
    [InlineData("xml", "broken", "Malformed XML in resource \"broken\"")]
    public void A_malformed_file_gives_null_and_an_error(string how, string name, string message)
    {
        using var expected = ErrorWatch.ExpectErrors("[Resources] Malformed");
        using var capture = Log.Capture();

        Assert.Null(Load(how, name));

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[Resources] " + message));
    }

    /// <summary>
    /// The names climb out with either separator, climb out after first entering a real folder,
    /// start at the root, or are blank.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Localization/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("   ")]
    public void Names_that_leave_the_content_folder_are_refused(string name)
    {
        using var expected = ErrorWatch.ExpectErrors("[Resources] Refused");
        using var capture = Log.Capture();

        Assert.Null(Resources.LoadText(name));
        Assert.Null(Resources.LoadBytes(name));

        // One refusal for each of the two loads: the byte loader takes full file names and must
        // apply the same rule as the text loader.
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("[Resources] Refused resource name")));
    }

    [Fact]
    public void Loading_never_changes_the_content_folder()
    {
        // The XML loader also accepts .txt files, so loading "Localization/loc" as XML meets
        // tab-separated text and logs an error.
        using var expected = ErrorWatch.ExpectErrors("[Resources] Malformed");
        var before = Snapshot();
        foreach (var how in new[] { "text", "json", "xml", "bytes", "picture" })
        {
            Load(how, "Localization/loc");
            // Missing names are included because a failed lookup must not create files or folders
            // either.
            Load(how, "nothing/here");
        }
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_run_from_a_build_folder_finds_the_content_folder_above_it()
    {
        var build = Path.Combine(root.Path, "src", "Game", "bin", "Debug");
        Directory.CreateDirectory(build);

        // The search starts four levels below the root folder and has to climb until it finds
        // "content" beside "src".
        Assert.Equal(content, Resources.FindContentRoot(build));
    }

    private object? Load(string how, string name) => how switch
    {
        "text" => Resources.LoadText(name),
        "json" => Resources.LoadJson<Settings>(name),
        "xml" => Resources.LoadXml(name),
        "bytes" => Resources.LoadBytes(name),
        _ => Resources.LoadPicture(name),
    };

    /// <summary>
    /// Records path, size and write time for each file, so a rewrite with content of the same
    /// length still shows. Sorting makes two snapshots comparable, since the file system promises
    /// no order.
    /// </summary>
    private string[] Snapshot() =>
        Directory.GetFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => $"{f}|{new FileInfo(f).Length}|{File.GetLastWriteTimeUtc(f).Ticks}").Order().ToArray();

    /// <summary>
    /// The text is written as UTF-8 without a byte order mark, which is why the bytes test can
    /// compare the font file with a plain literal.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
