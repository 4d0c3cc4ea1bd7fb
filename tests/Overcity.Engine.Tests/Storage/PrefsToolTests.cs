/*
 * Runs the preferences command line in-process and checks its exit code, its two output streams
 * and what ends up in the store. The Run helpers hand PrefsTool this test's temporary folder as
 * the default data folder, along with writers that collect the output. Each call is a separate
 * command, so values pass from one to the next only through the store in that folder. Tests that
 * care about the stored kind then open PrefStore on the same folder and look directly. Exit code 0
 * means done, 1 a missing key, and 2 a refused command.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class PrefsToolTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        PrefStore.Close();
        folder.Dispose();
    }

    /// <summary>
    /// Without a flag, a value is an int if it fits, then a float if it is a finite number in
    /// invariant notation, and otherwise a string. 2147483648 is one past the int range and stays
    /// text instead of becoming a rounded float; 1e99 is too large for a float and stays text too.
    /// Numbers are printed back normalised, so 007 gives 7.
    /// </summary>
    [Theory]
    [InlineData("42", null, PrefKind.Int, "42")]
    [InlineData("-7", null, PrefKind.Int, "-7")]
    [InlineData("007", null, PrefKind.Int, "7")]
    [InlineData("2147483647", null, PrefKind.Int, "2147483647")]
    [InlineData("2147483648", null, PrefKind.String, "2147483648")]
    [InlineData("0.5", null, PrefKind.Float, "0.5")]
    [InlineData("-1.25", null, PrefKind.Float, "-1.25")]
    [InlineData("1e3", null, PrefKind.Float, "1000")]
    [InlineData("1,5", null, PrefKind.String, "1,5")]
    [InlineData("NaN", null, PrefKind.String, "NaN")]
    [InlineData("1e99", null, PrefKind.String, "1e99")]
    [InlineData(" 5", null, PrefKind.String, " 5")]
    [InlineData("Герой", null, PrefKind.String, "Герой")]
    [InlineData("", null, PrefKind.String, "")]
    [InlineData("42", "--string", PrefKind.String, "42")]
    [InlineData("42", "--float", PrefKind.Float, "42")]
    [InlineData("3.0", "--float", PrefKind.Float, "3")]
    [InlineData("-0", "--int", PrefKind.Int, "0")]
    public void Set_infers_the_kind_unless_told_and_get_prints_the_value(string value, string? flag, PrefKind kind, string printed)
    {
        var setArgs = flag is null ? new[] { "set", "AppPlayerName", value } : ["set", "AppPlayerName", value, flag];
        Assert.Equal(0, Run(setArgs).Code);

        var (code, stdout, stderr) = Run("get", "AppPlayerName");

        Assert.Equal(0, code);
        Assert.Equal(printed + Environment.NewLine, stdout);
        Assert.Equal("", stderr);
        // The printed text cannot tell an int 42 from a string "42", so the kind is checked in the
        // store itself.
        PrefStore.Open(folder.Path);
        Assert.Equal(kind, Assert.Single(PrefStore.List()).Kind);
    }

    [Fact]
    public void Values_written_by_the_tool_are_what_the_game_reads()
    {
        Run("set", "soundVolume", "0.8");
        Run("set", "Money", "250");
        // The flag comes before the key here and after the value elsewhere; both places must work.
        Run("set", "--string", "CurQuest", "3");

        PrefStore.Open(folder.Path);
        Assert.Equal(0.8f, PrefStore.GetFloat("soundVolume"));
        Assert.Equal(250, PrefStore.GetInt("Money"));
        Assert.Equal("3", PrefStore.GetString("CurQuest"));
    }

    [Fact]
    public void List_prints_one_line_per_key_sorted_with_kind_and_value()
    {
        Run("set", "b", "two\tparts");
        Run("set", "a", "1");
        Run("set", "c", "0.25");

        var (code, stdout, _) = Run("list");

        Assert.Equal(0, code);
        // A tab inside a value is printed as a backslash and a t, so a line still splits into
        // exactly three columns.
        Assert.Equal(["a\tint\t1", "b\tstring\ttwo\\tparts", "c\tfloat\t0.25"], stdout.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Delete_removes_a_key_and_a_missing_key_exits_1()
    {
        Run("set", "energy", "5");

        // The first delete succeeds and the second finds nothing, so the same command gives 0 and
        // then 1.
        Assert.Equal(0, Run("delete", "energy").Code);
        var (getCode, getOut, getErr) = Run("get", "energy");
        var (deleteCode, _, deleteErr) = Run("delete", "energy");

        Assert.Equal((1, ""), (getCode, getOut));
        Assert.Contains("no preference \"energy\"", getErr);
        Assert.Equal(1, deleteCode);
        Assert.Contains("energy", deleteErr);
    }

    /// <summary>
    /// The bare attribute passes no arguments at all. The others cover unknown commands, wrong
    /// argument counts, values that do not fit the flag, two flags at once, and a flag on a command
    /// that takes none.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("show")]
    [InlineData("get")]
    [InlineData("get", "a", "b")]
    [InlineData("set", "key")]
    [InlineData("set", "key", "1", "2")]
    [InlineData("set", "key", "x", "--int")]
    [InlineData("set", "key", "1.5", "--int")]
    [InlineData("set", "key", "NaN", "--float")]
    [InlineData("set", "key", "1", "--int", "--float")]
    [InlineData("set", "key", "1", "--number")]
    [InlineData("get", "key", "--int")]
    [InlineData("list", "extra")]
    public void Bad_usage_exits_2_with_a_message_and_changes_nothing(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("prefs", stderr);
        Assert.Contains("usage: mygame prefs list", stderr);
        // Either no file was made or the file holds no keys; both count as unchanged. The file is
        // tested first, so HasAnyKey opens the store only when there is one.
        Assert.False(File.Exists(folder.File(PrefStore.FileName)) && HasAnyKey());
    }

    [Fact]
    public void A_double_dash_lets_a_value_start_with_dashes_and_a_leading_prefs_word_is_skipped()
    {
        // After the lone double dash, words are taken as plain arguments, so the value may look
        // like an option.
        Assert.Equal(0, Run("prefs", "set", "--", "motto", "--never-give-up").Code);
        Assert.Equal("--never-give-up" + Environment.NewLine, Run("get", "motto").Stdout);
    }

    [Fact]
    public void A_data_folder_given_after_the_command_wins()
    {
        using var other = new TempFolder();

        Assert.Equal(0, Run("set", "Money", "5", "--data-dir", other.Path).Code);

        Assert.Equal("5" + Environment.NewLine, Run("get", "Money", "--data-dir", other.Path).Stdout);
        // The default folder must not have received the value, which shows that the option
        // redirected the write and was not just accepted.
        Assert.Equal(1, Run("get", "Money").Code);
        // The option without a path is a usage error, so it gives 2 and not the 1 of a missing
        // key.
        Assert.Equal(2, Run("get", "Money", "--data-dir").Code);
    }

    [Fact]
    public void A_damaged_store_met_by_the_tool_is_reported_on_stderr_and_the_listing_stays_clean()
    {
        using var expected = ErrorWatch.ExpectErrors("[PrefStore]");
        // About 4,500 bytes of plain text stand where the database should be, so the store cannot
        // open the file as one.
        File.WriteAllText(folder.File(PrefStore.FileName), string.Concat(Enumerable.Repeat("not a database ", 300)));

        var (code, stdout, stderr) = Run("list");

        Assert.Equal(0, code);
        Assert.Equal("", stdout);
        Assert.Contains("moved it aside", stderr);
        // The damaged file is kept under a new name, exactly once, and the commands that follow
        // work on a fresh store.
        Assert.Single(Directory.GetFiles(folder.Path, PrefStore.FileName + ".corrupt-*"));
        Assert.Equal(0, Run("set", "Money", "5").Code);
        Assert.Equal("5" + Environment.NewLine, Run("get", "Money").Stdout);
    }

    /// <summary>The kinds a sample game reads its keys with.</summary>
    private static PrefKind? SampleKinds(string key) => key switch
    {
        "topSpeed" => PrefKind.Float,
        "invertLook" => PrefKind.Int,
        "savedTicks" => PrefKind.String,
        _ => null,
    };

    /// <summary>
    /// In the first three cases nothing is stored and SampleKinds decides; in the rest it returns
    /// null and the kind already stored decides. So "2" for topSpeed becomes a float although it
    /// would be inferred as an int.
    /// </summary>
    [Theory]
    // key, what is already stored (null: nothing), the value set, the kind it must be stored as, as printed
    [InlineData("topSpeed", null, "2", PrefKind.Float, "2")]
    [InlineData("savedTicks", null, "600000000", PrefKind.String, "600000000")]
    [InlineData("invertLook", null, "1", PrefKind.Int, "1")]
    [InlineData("Money", "int", "8", PrefKind.Int, "8")]
    [InlineData("volume", "float", "1", PrefKind.Float, "1")]
    [InlineData("motto", "string", "12", PrefKind.String, "12")]
    public void Set_keeps_the_kind_a_key_has_or_the_game_reads_it_with(string key, string? stored, string value, PrefKind kind, string printed)
    {
        // Seeds the key with "0" under an explicit flag, and without SampleKinds, so that the
        // stored kind is exactly the one the case names.
        if (stored is not null) Assert.Equal(0, Run(["set", key, "0", "--" + stored]).Code);

        Assert.Equal(0, Run(["set", key, value], SampleKinds).Code);

        Assert.Equal(printed + Environment.NewLine, Run("get", key).Stdout);
        PrefStore.Open(folder.Path);
        Assert.Equal(kind, Assert.Single(PrefStore.List()).Kind);
    }

    /// <summary>
    /// The expected reason names what the kind demands. In the last case the value slot holds a
    /// flag, which contradicts the float kind that SampleKinds gives for topSpeed.
    /// </summary>
    [Theory]
    [InlineData("invertLook", "yes", "whole number")]
    [InlineData("topSpeed", "1,5", "number")]
    [InlineData("topSpeed", "fast", "number")]
    [InlineData("Money", "7.5", "whole number", "int")]
    [InlineData("volume", "loud", "number", "float")]
    [InlineData("", "5", "empty")]
    [InlineData(" ", "5", "empty")]
    [InlineData("topSpeed", "--int", "float")]
    public void Set_refuses_a_value_the_game_cannot_read_and_an_empty_key(string key, string value, string reason, string? stored = null)
    {
        if (stored is not null) Assert.Equal(0, Run(["set", key, "0", "--" + stored]).Code);
        // A kind given by hand goes after the value, as a person types it.
        string[] args = value.StartsWith("--", StringComparison.Ordinal) ? ["set", key, "2", value] : ["set", key, value];

        var (code, stdout, stderr) = Run(args, SampleKinds);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the first line is searched, so words in any usage text below it cannot satisfy the
        // check.
        Assert.Contains(reason, stderr.Split('\n')[0]);
        PrefStore.Open(folder.Path);
        // A refused set must leave the seeded "0" in place, or no key at all when nothing was
        // seeded.
        Assert.Equal(stored is null ? [] : ["0"], PrefStore.List().Select(e => e.Value));
    }

    /// <summary>
    /// Closes the store again after counting, so it is not left open on the folder for whatever
    /// runs next.
    /// </summary>
    private bool HasAnyKey()
    {
        PrefStore.Open(folder.Path);
        var any = PrefStore.List().Count > 0;
        PrefStore.Close();
        return any;
    }

    private (int Code, string Stdout, string Stderr) Run(params string[] args) => Run(args, null);

    /// <summary>
    /// Both writers are fresh for each call, so the output returned belongs to that command alone.
    /// </summary>
    private (int Code, string Stdout, string Stderr) Run(string[] args, Func<string, PrefKind?>? kinds)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = PrefsTool.Run(args, folder.Path, stdout, stderr, "mygame", kinds);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
