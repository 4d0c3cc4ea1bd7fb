/*
 * Checks the preference store against a real file in a temporary folder: typed reads and defaults,
 * round trips, deletion, listing, batches, and use before opening. PrefStore is static, so the
 * constructor opens it on a fresh folder and Dispose closes it for each test, while the collection
 * attribute keeps other users of the store from running alongside. Tests about durability close
 * and reopen the same folder before reading, so that the answer has to come from what was saved.
 * Store and ReadWith let one table of cases drive the different setters and getters.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class PrefStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public PrefStoreTests() => PrefStore.Open(folder.Path);

    /// <summary>
    /// The store is closed first because it works on a file inside the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        PrefStore.Close();
        folder.Dispose();
    }

    public enum Reader { Int, Float, String }

    /// <summary>
    /// An int read as a float is left out on purpose: that pair converts instead of falling back,
    /// and has its own test below.
    /// </summary>
    public static TheoryData<string?, Reader, object> MissingOrMismatched => new()
    {
        // what the key holds (null: nothing), how it is read, what comes back
        { null, Reader.Int, 0 },
        { null, Reader.Float, 0f },
        { null, Reader.String, "" },
        { "int", Reader.String, "" },
        { "float", Reader.Int, 0 },
        { "float", Reader.String, "" },
        { "string", Reader.Int, 0 },
        { "string", Reader.Float, 0f },
    };

    [Theory]
    [MemberData(nameof(MissingOrMismatched))]
    public void Missing_or_other_kind_reads_as_the_plain_default(string? stored, Reader reader, object expected)
    {
        Store("k", stored);
        Assert.Equal(expected, ReadWith("k", reader, useDefault: false));
    }

    /// <summary>
    /// Shares the table above but discards its last column, since the expected value here is the
    /// default that ReadWith passes for that reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingOrMismatched))]
    public void Missing_or_other_kind_reads_as_the_given_default(string? stored, Reader reader, object _)
    {
        Store("k", stored);
        // These values must match the defaults written in ReadWith. The arms share no common type,
        // so each is boxed as its own type and an int is not turned into a float.
        object expected = reader switch { Reader.Int => 42, Reader.Float => 4.5f, _ => "fallback" };
        Assert.Equal(expected, ReadWith("k", reader, useDefault: true));
    }

    /// <summary>
    /// A float has 24 bits of precision, so 16,777,217 (2 to the 24th, plus 1) reads as 16,777,216.
    /// The value is kept only as closely as a float allows.
    /// </summary>
    [Theory]
    [InlineData(2, 2f)]
    [InlineData(-3, -3f)]
    [InlineData(16_777_217, 16_777_216f)]
    public void A_whole_number_read_as_a_decimal_keeps_its_value_and_says_so_once(int stored, float read)
    {
        PrefStore.SetInt("max_speed", stored);
        using var capture = Log.Capture();

        Assert.Equal(read, PrefStore.GetFloat("max_speed", 9f));
        // The second read repeats the conversion, so the single captured line below shows that the
        // warning is not given per read.
        Assert.Equal(read, PrefStore.GetFloat("max_speed", 9f));

        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"max_speed\"", line.Message);
        // Reading as a float must leave the stored int as it was: 16,777,217 comes back exact,
        // which it could not if the rounded float had been written back.
        Assert.Equal(stored, PrefStore.GetInt("max_speed"));
    }

    /// <summary>
    /// The cases take in both ends of the int range, an empty key and a key outside ASCII.
    /// PrefsTool refuses an empty key, but the store itself accepts one.
    /// </summary>
    [Theory]
    [InlineData("Money", 0)]
    [InlineData("PlayerLevel", int.MaxValue)]
    [InlineData("balance", int.MinValue)]
    [InlineData("", -7)]
    [InlineData("ключ-金币-キー", 123456)]
    public void Ints_round_trip(string key, int value)
    {
        PrefStore.SetInt(key, value);
        Reopen();
        // The default of -1 differs from each stored value, so a lost key cannot pass for a
        // successful read.
        Assert.Equal(value, PrefStore.GetInt(key, -1));
        Assert.True(PrefStore.HasKey(key));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-123456.79f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(16777217f)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        PrefStore.SetFloat("soundVolume", value);
        Reopen();
        // Compares the raw bits, so a value that is merely close after a trip through the file
        // fails. The smallest positive float would expose any rounding to zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PrefStore.GetFloat("soundVolume")));
    }

    /// <summary>
    /// Quotes, SQL text, line breaks and an embedded NUL must come back unchanged, both as values
    /// and, for the SQL text, as a key. An empty string has to count as stored and not as missing,
    /// hence the "default" fallback.
    /// </summary>
    [Theory]
    [InlineData("AppPlayerName", "")]
    [InlineData("AppPlayerName", "Смелый герой 勇敢 ヒーロー 🚕")]
    [InlineData("quote", "Robert'); DROP TABLE prefs;--")]
    [InlineData("Robert'); DROP TABLE prefs;--", "key made of SQL")]
    [InlineData("lines", "one\ntwo\0three")]
    public void Strings_round_trip_with_any_characters(string key, string value)
    {
        PrefStore.SetString(key, value);
        Reopen();
        Assert.Equal(value, PrefStore.GetString(key, "default"));
        // Listing must give the key back exactly once, which a lookup by key alone would not show.
        Assert.Single(PrefStore.List(), e => e.Key == key);
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_write_replaces_the_kind()
    {
        PrefStore.SetInt("Money", 10);
        PrefStore.SetInt("money", 20);
        PrefStore.SetString("Money", "ten");

        Assert.Equal(20, PrefStore.GetInt("money"));
        // The string written to "Money" replaced the int 10, so an int read now sees another kind
        // and gives 0, while "money" keeps its 20.
        Assert.Equal(0, PrefStore.GetInt("Money"));
        Assert.Equal("ten", PrefStore.GetString("Money"));
    }

    [Fact]
    public void Delete_key_and_delete_all_remove_values()
    {
        PrefStore.SetInt("a", 1);
        PrefStore.SetFloat("b", 2f);
        PrefStore.SetString("c", "3");

        PrefStore.DeleteKey("a");
        Assert.False(PrefStore.HasKey("a"));
        Assert.True(PrefStore.HasKey("b"));

        PrefStore.DeleteAll();
        Assert.Empty(PrefStore.List());
        // "b" held a float 2 before the wipe. A leftover would convert or mismatch, so the default
        // of 5 is checked together with the empty list.
        Assert.Equal(5, PrefStore.GetInt("b", 5));
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        PrefStore.SetInt("CurQuest", 7);
        PrefStore.SetFloat("musicVolume", 0.35f);
        PrefStore.SetString("BonusDate", "2026-12-22");
        PrefStore.Close();
        Assert.False(PrefStore.IsOpen);

        PrefStore.Open(folder.Path);

        Assert.True(PrefStore.IsOpen);
        Assert.Equal(folder.File(PrefStore.FileName), PrefStore.FilePath);
        Assert.Equal(7, PrefStore.GetInt("CurQuest"));
        Assert.Equal(0.35f, PrefStore.GetFloat("musicVolume"));
        Assert.Equal("2026-12-22", PrefStore.GetString("BonusDate"));
    }

    [Fact]
    public void List_gives_every_value_sorted_in_invariant_notation()
    {
        // Written in reverse key order, so the sorted result cannot come from insertion order. The
        // float must print as 0.1, without the extra digits it would show if widened to a double.
        PrefStore.SetString("z", "last");
        PrefStore.SetFloat("m", 0.1f);
        PrefStore.SetInt("a", -3);

        Assert.Equal(
            [("a", PrefKind.Int, "-3"), ("m", PrefKind.Float, "0.1"), ("z", PrefKind.String, "last")],
            PrefStore.List());
    }

    [Fact]
    public void A_batch_commits_when_disposed_and_nests()
    {
        using (PrefStore.Batch())
        {
            PrefStore.SetInt("PlayerXP", 100);
            // Disposing the inner batch must not end the outer one: the write after it still
            // belongs to the outer batch, and all three values are read back after a reopen.
            using (PrefStore.Batch()) PrefStore.SetInt("PlayerGold", 50);
            PrefStore.SetInt("PlayerLevel", 3);
        }
        PrefStore.Close();
        PrefStore.Open(folder.Path);

        Assert.Equal((100, 50, 3), (PrefStore.GetInt("PlayerXP"), PrefStore.GetInt("PlayerGold"), PrefStore.GetInt("PlayerLevel")));
    }

    [Fact]
    public void Reads_inside_a_batch_see_its_writes()
    {
        using (PrefStore.Batch())
        {
            PrefStore.SetString("energy", "full");
            // The value is read before the batch is disposed, so it must be visible while still
            // uncommitted.
            Assert.Equal("full", PrefStore.GetString("energy"));
        }
    }

    [Fact]
    public void An_exception_escaping_a_batch_rolls_back_all_of_it()
    {
        // Written outside the batch, so this is the value the rollback has to return to.
        PrefStore.SetInt("PlayerGold", 10);

        using var capture = Log.Capture();
        Assert.Throws<InvalidOperationException>(SaveThatFailsHalfWay);

        Assert.Equal(10, PrefStore.GetInt("PlayerGold"));
        Assert.False(PrefStore.HasKey("PlayerXP"));
        Assert.True(capture.Contains("rolled back"));
        // The checks are repeated after a reopen because the first pair could be answered from the
        // state of the open store, and the file must agree.
        Reopen();
        Assert.Equal(10, PrefStore.GetInt("PlayerGold"));
        Assert.False(PrefStore.HasKey("PlayerXP"));
    }

    [Fact]
    public void An_exception_caught_inside_a_batch_does_not_roll_it_back()
    {
        using (PrefStore.Batch())
        {
            PrefStore.SetInt("PlayerGold", 5);
            // The exception is caught before it reaches the end of the using block, so the batch
            // ends normally and commits.
            try { throw new FormatException("handled"); } catch (FormatException) { }
        }
        Assert.Equal(5, PrefStore.GetInt("PlayerGold"));
    }

    [Fact]
    public void A_batch_opened_while_handling_an_exception_still_commits()
    {
        try { throw new InvalidOperationException("earlier failure"); }
        catch (InvalidOperationException)
        {
            // An exception is already being handled when this batch opens. It must not be mistaken
            // for one escaping from the batch.
            using (PrefStore.Batch()) PrefStore.SetInt("recovered", 1);
        }
        PrefStore.Close();
        PrefStore.Open(folder.Path);
        Assert.Equal(1, PrefStore.GetInt("recovered"));
    }

    [Fact]
    public void Closing_inside_a_batch_keeps_its_writes_and_the_late_dispose_is_harmless()
    {
        // Held in a variable without using, so that it can be disposed after the store has been
        // closed and opened again.
        var batch = PrefStore.Batch();
        PrefStore.SetInt("timeStock", 30);
        PrefStore.Close();
        PrefStore.Open(folder.Path);
        batch.Dispose();
        // A write after the late dispose checks that the stale batch did not disturb the newly
        // opened store.
        PrefStore.SetInt("energy", 4);

        Assert.Equal(30, PrefStore.GetInt("timeStock"));
        Assert.Equal(4, PrefStore.GetInt("energy"));
    }

    [Fact]
    public void Used_before_open_it_keeps_values_in_memory_and_logs_once()
    {
        // The constructor has already opened the store, so it is closed here to get the unopened
        // state.
        PrefStore.Close();
        using var capture = Log.Capture();

        PrefStore.SetInt("Money", 3);
        var read = PrefStore.GetInt("Money");
        PrefStore.SetInt("Money", 4);

        Assert.Equal(3, read);
        Assert.Equal(4, PrefStore.GetInt("Money"));
        Assert.Null(PrefStore.FilePath);
        // Several reads and writes happened under the capture, yet the message may appear only
        // once.
        Assert.Single(capture.Lines, l => l.Message.Contains("before the store was opened"));
    }

    private void Reopen()
    {
        PrefStore.Close();
        PrefStore.Open(folder.Path);
    }

    /// <summary>
    /// Throws from the inner of two batches, after a write in each, so the caller can check that
    /// the outer write of 999 is undone as well.
    /// </summary>
    private static void SaveThatFailsHalfWay()
    {
        using (PrefStore.Batch())
        {
            PrefStore.SetInt("PlayerGold", 999);
            using (PrefStore.Batch())
            {
                PrefStore.SetInt("PlayerXP", 1);
                throw new InvalidOperationException("save failed half way");
            }
        }
    }

    /// <summary>
    /// A null kind matches no case and stores nothing, which is how the table expresses a missing
    /// key. The values are all non-zero and non-empty, so they cannot be confused with a plain
    /// default.
    /// </summary>
    private static void Store(string key, string? kind)
    {
        switch (kind)
        {
            case "int": PrefStore.SetInt(key, 5); break;
            case "float": PrefStore.SetFloat(key, 5.5f); break;
            case "string": PrefStore.SetString(key, "five"); break;
        }
    }

    /// <summary>
    /// The two-argument calls and the one-argument calls are separate paths, because the tests must
    /// tell a given default from the built-in one.
    /// </summary>
    private static object ReadWith(string key, Reader reader, bool useDefault) => reader switch
    {
        Reader.Int => useDefault ? PrefStore.GetInt(key, 42) : PrefStore.GetInt(key),
        Reader.Float => useDefault ? PrefStore.GetFloat(key, 4.5f) : PrefStore.GetFloat(key),
        _ => useDefault ? PrefStore.GetString(key, "fallback") : PrefStore.GetString(key),
    };
}
