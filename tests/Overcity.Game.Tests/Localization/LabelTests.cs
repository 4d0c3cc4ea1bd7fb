/*
 * Checks how on-screen labels get their text and font from the chosen language, and how the
 * separate older text table picks its column. Tests work in a GameSandbox, write the content files
 * they need, and only then call Languages.Init, which loads the column for the language. XLocalize
 * fills a label as soon as it is attached, whereas FontsManager and LocaLabel are given one frame
 * to act. The tests of shipped data point the content root at the real files beside the test
 * binaries instead.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Localization;

namespace Overcity.Game.Tests.Localization;

public class LabelTests
{
    /// <summary>
    /// The table is written before the sandbox is handed back, since Languages.Init reads it. The
    /// caller owns the sandbox and must dispose of it.
    /// </summary>
    private static GameSandbox WithTable()
    {
        var sandbox = new GameSandbox();
        sandbox.WriteContent("Localization/loc.txt", LocalizationFixtures.Table);
        return sandbox;
    }

    private static Text NewLabel(string name = "label") => new GameObject(name).AddComponent<Text>();

    /// <summary>
    /// No frame is run here: attaching fills the label at once, and setting the language alone
    /// refreshes the label that already exists.
    /// </summary>
    [Fact]
    public void A_label_fills_itself_when_created_and_follows_language_changes()
    {
        using var sandbox = WithTable();
        Languages.Init("English", "");
        var label = NewLabel();
        XLocalize.Attach(label, "menu_play");
        Assert.Equal("Play", label.Value);

        XLocalization.language = "German";
        Assert.Equal("Spielen", label.Value);
    }

    [Fact]
    public void A_label_with_a_missing_key_shows_the_key_with_the_warning()
    {
        using var sandbox = WithTable();
        Languages.Init("English", "");
        // Capture starts before Attach because the lookup, and with it the warning, happens inside
        // that call. Comparing the whole list also rules out a second warning.
        using var log = Log.Capture();
        var label = NewLabel();
        XLocalize.Attach(label, "no_such_key");
        Assert.Equal("no_such_key", label.Value);
        Assert.Equal(["[Localization] Could not find the key no_such_key"], log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The frame lets the manager apply the Russian font, also to a label whose object is inactive.
    /// After the language changes, ChangeFont is called by hand to apply the new font.
    /// </summary>
    [Fact]
    public void Fonts_follow_the_language_except_for_ignored_labels()
    {
        using var sandbox = WithTable();
        Languages.Init("Russian", "");
        var plain = NewLabel("plain");
        var ignored = NewLabel("ignored");
        ignored.Font = "logo";
        var inactive = NewLabel("inactive");
        inactive.GameObject.SetActive(false);
        var manager = new GameObject("Fonts").AddComponent(new FontsManager
        {
            fontMap = FontMap.CreateFontMap([("English", "latin"), ("Russian", "cyrillic")]),
            ignoredTexts = [ignored],
        });
        sandbox.Frames(1);

        Assert.Equal("cyrillic", plain.Font);
        Assert.Equal("cyrillic", inactive.Font);
        Assert.Equal("logo", ignored.Font);

        XLocalization.language = "English";
        manager.ChangeFont();
        Assert.Equal("latin", plain.Font);
    }

    [Fact]
    public void Without_a_font_for_the_language_labels_keep_theirs_and_an_error_is_logged()
    {
        using var sandbox = WithTable();
        Languages.Init("Italian", "");
        var label = NewLabel();
        label.Font = "before";
        // The expected error is declared before the frame in which the manager looks for an
        // Italian font in a map that has only English.
        using var expected = ErrorWatch.ExpectErrors("Font for current language not found");
        using var log = Log.Capture();
        var manager = new GameObject("Fonts").AddComponent(new FontsManager { fontMap = FontMap.CreateFontMap([("English", "latin")]) });
        sandbox.Frames(1);
        Assert.Equal("before", label.Font);
        Assert.Contains("Font for current language not found. Current language is Italian", log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A font named without an extension comes back as the .ttf file, a name with its own extension
    /// is kept, and a language missing from the map gives null.
    /// </summary>
    [Theory]
    [InlineData("English", "fonts/latin.ttf")]
    [InlineData("Japanese", "fonts/cjk.otf")]
    [InlineData("Italian", null)]
    public void The_window_draws_with_the_font_the_map_names_for_the_language(string language, string? font)
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("settings/FontMap.json", """{ "langfontpairs": [ { "lang": "English", "font": "fonts/latin" }, { "lang": "Japanese", "font": "fonts/cjk.otf" } ] }""");
        Languages.Init(language, "");

        Assert.Equal(font, Overcity.Game.Boot.GameBoot.Content.InterfaceFont());
    }

    [Fact]
    public void The_shipped_font_map_names_the_shipped_font_for_every_language()
    {
        using var sandbox = new GameSandbox();
        // Resources are redirected after the sandbox is created, so the shipped map and font files
        // are read rather than sandbox content.
        Engine.Storage.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var language in Languages.langMap)
        {
            Languages.Init(language, "");
            var font = Overcity.Game.Boot.GameBoot.Content.InterfaceFont();
            Assert.NotNull(font);
            // The pattern fails for null as well as for a file of 100,000 bytes or less, so a
            // missing font and a truncated one are both caught; the font path is the failure
            // message.
            Assert.True(Engine.Storage.Resources.LoadBytes(font) is { Length: > 100_000 }, font);
        }
    }

    [Fact]
    public void The_shipped_font_map_covers_every_language()
    {
        using var sandbox = new GameSandbox();
        Engine.Storage.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var map = FontsManager.LoadFontMap();
        Assert.NotNull(map);
        // Both sides are sorted, so the order in the file is free, but a missing, extra or
        // repeated language fails.
        Assert.Equal(Languages.langMap.OrderBy(l => l), map.langfontpairs.Select(p => p.lang).OrderBy(l => l));
    }
}

/// <summary>
/// Covers the older table, Localization, which works with numeric columns and short language codes.
/// Codes match regardless of case, and unknown, empty or null ones fall back to column 2.
/// </summary>
public class OlderTableTests
{
    [Theory]
    [InlineData("ru", 1)]
    [InlineData("RU", 1)]
    [InlineData("ko", 10)]
    [InlineData("ch", 7)]
    [InlineData("tw", 13)]
    [InlineData("", 2)]
    [InlineData("xx", 2)]
    [InlineData(null, 2)]
    public void Language_code_picks_the_column(string? code, int column)
    {
        Assert.Equal(column, Game.Localization.Localization.ColumnOf(code));
    }

    /// <summary>
    /// Ids 0 and 14 lie just outside the range 1 to 13 and fall back to EN.
    /// </summary>
    [Theory]
    [InlineData(1, "РУС")]
    [InlineData(13, "TW")]
    [InlineData(0, "EN")]
    [InlineData(14, "EN")]
    public void Short_names(int id, string name) => Assert.Equal(name, Game.Localization.Localization.getLangNameById(id));

    [Fact]
    public void An_empty_table_returns_keys_and_a_filled_one_reads_its_column()
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("localization/loc.txt", "ru\n");
        // Reset follows the write so that Instance is built from this file, whose "ru" line
        // selects column 1.
        Game.Localization.Localization.Reset();
        var table = Game.Localization.Localization.Instance;
        Assert.Equal(1, table.lang);
        Assert.Equal("title", table.getText("title"));

        // Rows hold the key first and then the columns, so index 1 is the Russian text. The row
        // "short" has no index 1, and the key itself is returned.
        Game.Localization.Localization.dictionary.Add(["title", "Заголовок", "Title"]);
        Game.Localization.Localization.dictionary.Add(["short"]);
        Assert.Equal("Заголовок", table.getText("title"));
        Assert.Equal("Заголовок", table.getText("title")); // from the one-row cache
        Assert.Equal("short", table.getText("short"));

        var label = new GameObject("old").AddComponent<Text>();
        label.GameObject.AddComponent(new LocaLabel { textKey = "title" });
        sandbox.Frames(1);
        Assert.Equal("Заголовок", label.Value);
    }
}
