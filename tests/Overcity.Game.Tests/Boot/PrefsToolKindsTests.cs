/*
 * Runs the prefs tool in this process on a temporary folder, then opens the same folder as the
 * game's store to see what arrived. Accepted values are read back through the game's own classes,
 * and refused ones must leave the store empty. The last theory asks directly which kind the game
 * gives a key.
 */
using System.Globalization;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Boot;

/// <summary>Values written with the prefs tool are values the game reads back, not defaults.</summary>
public sealed class PrefsToolKindsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overcity-prefs-").FullName;

    public void Dispose()
    {
        // The tests leave the store open, so it is closed here before its folder is deleted.
        PrefStore.Close();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("max_speedWhiteMan", "2", "speed", 2f)]
    [InlineData("max_healthWhiteMan", "5", "health", 5f)]
    [InlineData("MouseSensitivity", "2", "sensitivity", 2f)]
    [InlineData("InvertMouseY", "1", "invert", 1f)]
    [InlineData("timeStock", "36000000000", "stock minutes", 60f)]
    public void A_value_set_with_the_tool_is_what_the_game_reads(string key, string value, string read, float expected)
    {
        // The tool runs to its end before the store is opened below, so the value has to come from
        // what it wrote to the folder.
        Assert.Equal(0, Run("set", key, value).Code);

        PrefStore.Open(folder);
        var p = new CharParameters();
        p.LoadParams();
        // The stock is kept in ticks of 100 ns: 36000000000 ticks are 3600 seconds, hence the 60
        // minutes expected.
        float actual = read switch
        {
            "speed" => p.max_speed,
            "health" => p.max_health,
            "sensitivity" => ControlSettings.MouseSensitivity,
            "invert" => ControlSettings.InvertMouseY ? 1f : 0f,
            _ => (float)TimeSpan.FromTicks(Energy.TimeStock).TotalMinutes,
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("InvertMouseY", "yes")]
    [InlineData("MouseSensitivity", "1,5")]
    [InlineData("max_speedWhiteMan", "quick")]
    [InlineData("", "2")]
    public void A_value_the_game_could_not_read_is_refused(string key, string value)
    {
        // The cases cover a word for a switch, a decimal comma, a word for a number and an empty
        // key.
        var (code, _, stderr) = Run("set", key, value);

        Assert.Equal(2, code);
        Assert.StartsWith("prefs set: ", stderr);
        PrefStore.Open(folder);
        // An empty list shows that the refused value was not stored in any form.
        Assert.Empty(PrefStore.List());
    }

    /// <summary>
    /// A null kind means the game does not define the key: "max_speedWhiteMan" is a float, but
    /// "max_speed" without its ending is unknown.
    /// </summary>
    [Theory]
    [InlineData("max_speedWhiteMan", PrefKind.Float)]
    [InlineData("inventarPatronsPistolWhiteMan", PrefKind.Int)]
    [InlineData("AchProgress_kills", PrefKind.Int)]
    [InlineData("lastTimeLaunch", PrefKind.String)]
    [InlineData("AppSoundVolume", PrefKind.Float)]
    [InlineData("max_speed", null)]
    [InlineData("somethingElse", null)]
    public void The_game_names_the_kind_of_each_key_it_defines(string key, PrefKind? kind) =>
        Assert.Equal(kind, GamePrefKinds.Of(key));

    private (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter(CultureInfo.InvariantCulture);
        var stderr = new StringWriter(CultureInfo.InvariantCulture);
        // The game's key kinds are passed in, since the engine's tool has no knowledge of them
        // itself.
        var code = PrefsTool.Run(args, folder, stdout, stderr, GameBoot.AppName, GameBoot.Content.PrefKinds);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
