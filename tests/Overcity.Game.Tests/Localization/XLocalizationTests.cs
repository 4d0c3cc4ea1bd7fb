/*
 * Exercises XLocalization against small tables written into a sandbox: lookups by key, warnings,
 * entries set at run time, refilling of labels and the choice of font. A test first writes a
 * table, then picks a language through Languages.Init, then asks for keys. XLocalization is
 * static, so language and remembered labels are shared state, and each test works within its own
 * GameSandbox. RecordingLabel counts its loads, which shows whether a language change reached it
 * and how often.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Localization;

namespace Overcity.Game.Tests.Localization;

/// <summary>A label stand-in that fills itself through the label lookup, as the interface labels do.</summary>
internal sealed class RecordingLabel : Behaviour, ILocalizedLabel
{
    public string Key = "";
    public string Text = "";
    /// <summary>
    /// Counts calls of LoadKey, so a test can tell a single refill from a repeated one even when
    /// the text comes out the same.
    /// </summary>
    public int Loads;

    public void LoadKey()
    {
        Loads++;
        // Passing the GameObject picks the label overload, which also remembers the object; the
        // language setter can then call LoadKey again.
        Text = XLocalization.Get(GameObject, Key);
    }
}

public class XLocalizationTests
{
    /// <summary>
    /// The caller owns the returned sandbox and must dispose of it. The table has to be written
    /// before a language is chosen, or there is nothing to read.
    /// </summary>
    private static GameSandbox WithTable(string table = LocalizationFixtures.Table)
    {
        var sandbox = new GameSandbox();
        sandbox.WriteContent("Localization/loc.txt", table);
        return sandbox;
    }

    [Theory]
    [InlineData("English", "menu_play", "Play")]              // the first of two duplicate keys wins
    [InlineData("Japanese", "menu_play", "プレイ")]
    [InlineData("English", "only_english", "Only English")]
    [InlineData("Russian", "only_english", "only_english")]  // no cell for the column: line skipped
    [InlineData("English", "key", "key")]                      // the header is not an entry
    [InlineData("English", "no_separator_line", "no_separator_line")]
    [InlineData("English", "missing", "missing")]
    [InlineData("English", "empty_text", "")]
    [InlineData("Japanese", "quest_done", "クエスト完了\r")]    // the carriage return stays in the last cell
    [InlineData("Italian", "quest_done", "Missione compiuta")]
    [InlineData("English", "", "")]                            // no empty key: the key itself
    [InlineData("English", " padded ", "Padded key")]         // keys are not trimmed
    [InlineData("English", "padded", "padded")]
    [InlineData("English", " menu_play", " menu_play")]
    public void Lookup_reads_the_column_of_the_language(string language, string key, string expected)
    {
        // With the plain overload an empty cell is a valid answer, so "empty_text" gives "",
        // whereas the label overload shows the key instead.
        using var sandbox = WithTable();
        Languages.Init(language, "");
        Assert.Equal(expected, XLocalization.Get(key));
    }

    [Theory]
    [InlineData("", "English")]
    [InlineData("\0\0\0\u0001garbage", "English")]
    [InlineData("key|English|Russian\n", "English")]
    [InlineData("one line\nanother line without cells\n", "English")]
    [InlineData("key|English\nmenu_play|Play\n", "Japanese")]
    public void A_table_with_nothing_for_the_language_says_once_that_it_is_unusable(string table, string language)
    {
        using var sandbox = WithTable(table);
        // Capture starts before Init so that a warning is counted whether it arises when the
        // language is chosen or at the first lookup.
        using var log = Log.Capture();
        Languages.Init(language, "");

        Assert.Equal("menu_play", XLocalization.Get("menu_play"));
        // The second lookup is there to show that the warning belongs to the table and not to each
        // key; Assert.Single below fails if it repeats.
        Assert.Equal("quest_done", XLocalization.Get("quest_done"));

        var line = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("unusable", line);
        Assert.Contains(language, line);
    }

    [Fact]
    public void Code_lookup_of_a_missing_key_returns_the_key_silently()
    {
        using var sandbox = WithTable();
        Languages.Init("English", "");
        // Opened after Init, so that only what the lookup itself logs is judged.
        using var log = Log.Capture();

        Assert.Equal("nope", XLocalization.Get("nope"));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("empty_text")]
    public void Label_lookup_of_a_missing_or_empty_text_warns_and_shows_the_key(string key)
    {
        using var sandbox = WithTable();
        Languages.Init("English", "");
        var label = new GameObject("label");
        using var log = Log.Capture();

        // Both a missing key and an empty cell end in the key being shown, so a label does not go
        // blank unnoticed.
        Assert.Equal(key, XLocalization.Get(label, key));
        Assert.Equal(["[Localization] Could not find the key " + key], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Missing_table_returns_keys_and_warns_once_per_language()
    {
        using var sandbox = new GameSandbox();
        using var log = Log.Capture();

        // Three lookups through both overloads share one warning, and the failed load does not set
        // localizationLoaded.
        Assert.Equal("menu_play", XLocalization.Get("menu_play"));
        Assert.Equal("menu_play", XLocalization.Get(new GameObject("label"), "menu_play"));
        Assert.Equal("menu_play", XLocalization.Get("menu_play"));
        Assert.False(XLocalization.localizationLoaded);
        Assert.Equal(["[Localization] Localization not found: Localization/loc"], log.Messages(LogLevel.Warning));

        // Assigning the language starts a new attempt to load, which fails again and brings the
        // total to two warnings.
        XLocalization.language = "English";
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Set_keeps_the_place_of_an_existing_key_and_appends_a_new_one()
    {
        // The first line, "h", is the header and is skipped, leaving a, b and c in file order.
        using var sandbox = WithTable("h\na|1\nb|2\nc|3\n");
        Languages.Init("English", "");

        XLocalization.Set("b", "two");
        XLocalization.Set("d", "4");

        // Keys has to come back in order: "b" stays second after its value changes, and "d" goes
        // to the end.
        Assert.Equal(["a", "b", "c", "d"], XLocalization.Keys);
        Assert.Equal("two", XLocalization.Get("b"));
        Assert.Equal("4", XLocalization.Get("d"));
    }

    [Fact]
    public void Language_change_refills_live_labels_and_skips_destroyed_ones()
    {
        using var sandbox = WithTable();
        Languages.Init("English", "");
        var kept = new GameObject("kept").AddComponent<RecordingLabel>();
        var gone = new GameObject("gone").AddComponent<RecordingLabel>();
        kept.Key = gone.Key = "menu_play";
        kept.LoadKey();
        gone.LoadKey();
        kept.LoadKey(); // remembered once, however often it asks
        SceneEntity.Destroy(gone.GameObject);
        // Lets a frame pass after Destroy, so the language changes only once the object is gone.
        sandbox.Frames(1);

        XLocalization.language = "Spanish";

        Assert.Equal("Jugar", kept.Text);
        // Two direct calls plus one refill make 3; a label remembered twice would reach 4. The
        // destroyed label stays at its single load and its old text.
        Assert.Equal(3, kept.Loads);
        Assert.Equal("Play", gone.Text);
        Assert.Equal(1, gone.Loads);
    }

    [Theory]
    [InlineData("Russian", "cyrillic")]
    [InlineData("Chinese", "cjk")]
    [InlineData("Italian", null)]
    public void Current_font_follows_the_chosen_language(string language, string? expected)
    {
        using var sandbox = WithTable();
        // Russian appears twice, and the expected "cyrillic" shows that the first pair wins.
        // Italian has no pair and gets null, not the English font.
        var map = FontMap.CreateFontMap([("English", "latin"), ("Russian", "cyrillic"), ("Chinese", "cjk"), ("Russian", "second")]);
        Languages.Init(language, "");
        Assert.Equal(expected, XLocalization.GetCurrentFont(map));
    }

    [Fact]
    public void No_font_without_a_map()
    {
        using var sandbox = WithTable();
        Assert.Null(XLocalization.GetCurrentFont(null));
        Assert.Null(XLocalization.GetCurrentFont(new FontMap()));
    }
}

public class RememberedLabelTests
{
    [Fact]
    public void Destroyed_labels_do_not_pile_up()
    {
        using var sandbox = new GameSandbox();
        sandbox.WriteContent("Localization/loc.txt", LocalizationFixtures.Table);
        Languages.Init("English", "");
        var kept = new GameObject("kept").AddComponent<RecordingLabel>();
        kept.Key = "menu_play";
        kept.LoadKey();
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("temp");
            // Each pass has a new object remembered and then destroyed, which would leave 2000
            // dead entries if none were dropped.
            XLocalization.Get(go, "menu_play");
            SceneEntity.Destroy(go);
            // Frames run at i = 0, 100 and so on, so about a hundred destroyed objects gather
            // between them.
            if (i % 100 == 0) sandbox.Frames(1);
        }
        sandbox.Frames(1);

        // The limit lies well below 2000 yet above one batch, so dead entries may be cleared in
        // groups and need not go at once.
        Assert.True(XLocalization.RememberedCount < 600, $"{XLocalization.RememberedCount} labels remembered");
        // The live label must survive that clearing: it still gets the French text.
        XLocalization.language = "French";
        Assert.Equal("Jouer", kept.Text);
    }
}
