/*
 * Feeds randomly corrupted copies of small seed texts and of the shipped XML and JSON files to the
 * game's parsers. Each test creates one Random with a fixed seed and hands it to Mutate round
 * after round, so a rerun produces the same damage and a failure can be reproduced. The
 * achievement and channel tests also open a sandbox for the store and world. Besides not throwing,
 * some results must obey simple rules, such as enum values that are defined.
 */
using System.Text;
using Overcity.Engine.Core;
using Overcity.Game.Channel;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.Progression;

/// <summary>Thousands of damaged data files: every reader must answer with a value, never an exception.</summary>
public class DataFuzzTests
{
    private const int Rounds = 2500;
    private static readonly string Specials = "|\n\r<>/\"'{}[]:,&;#-+.0123456789eE \t\0\uFFFF\uD800é中*progress";

    /// <summary>
    /// Applies one to eight edits in sequence, so later ones damage what earlier ones left. On
    /// empty text the guarded cases 0, 2 and 3 fall to the default, which inserts a number, so an
    /// emptied text can grow again.
    /// </summary>
    private static string Mutate(string source, Random random)
    {
        var text = new StringBuilder(source);
        int edits = 1 + random.Next(8);
        for (int i = 0; i < edits; i++)
        {
            int at = text.Length == 0 ? 0 : random.Next(text.Length);
            switch (random.Next(6))
            {
                case 0 when text.Length > 0: text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(12))); break;
                case 1: text.Insert(at, Specials[random.Next(Specials.Length)]); break;
                case 2 when text.Length > 0: text[at] = (char)random.Next(0x20, 0x3000); break;
                case 3 when text.Length > 0:
                    int len = Math.Min(text.Length - at, 1 + random.Next(40));
                    text.Insert(random.Next(text.Length), text.ToString(at, len));
                    break;
                case 4: text.Length = random.Next(text.Length + 1); break;
                default: text.Insert(at, random.Next(-1_000_000_000, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return text.ToString();
    }

    private static string Shipped(string relative) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", relative));

    [Fact]
    public void Damaged_text_tables_never_throw()
    {
        var seed = "key|English|Russian|Spanish|Chinese|German|French|Portuguese|Italian|Japanese\n" +
                   "menu_play|Play|Играть|Jugar|开始|Spielen|Jouer|Jogar|Gioca|プレイ\r\nonly|One\n";
        var random = new Random(1234);
        var table = new OrderedDictionary<string, string>();
        for (int i = 0; i < Rounds; i++)
        {
            table.Clear();
            // The header holds nine language columns after the key, hence a column from 1 to 9;
            // damaged rows may well be shorter than that.
            TextTable.Read(Mutate(seed, random), 1 + random.Next(9), table);
            Assert.All(table.Keys, k => Assert.DoesNotContain('\n', k));
        }
    }

    [Fact]
    public void Damaged_achievement_and_level_files_never_throw()
    {
        using var sandbox = new GameSandbox();
        var achievements = Shipped("xml/ach.xml");
        var levels = Shipped("xml/levels.xml");
        var random = new Random(5678);
        for (int i = 0; i < Rounds; i++)
        {
            // MaxProgress depends on the stored achievement level when it is read, so parsing
            // alone would not exercise it; the discard forces the computed values.
            foreach (var a in AchievementData.ReadAchievements(Mutate(achievements, random), "fuzz"))
                _ = (a.MaxProgress, a.RewardedGold, a.RewardedXP, a.Unlocked);
            AchievementsManager.BuildLevelTable(AchievementData.ReadLevels(Mutate(levels, random), "fuzz"));
        }
    }

    [Fact]
    public void Damaged_settings_and_channel_information_never_throw()
    {
        using var sandbox = new GameSandbox();
        var settings = Shipped("settings/AppInfo.json");
        var channel = Shipped("settings/channel.json");
        var receiver = new GameObject("receiver").AddComponent<ClientIdeMessage>();
        var random = new Random(91011);
        for (int i = 0; i < Rounds; i++)
        {
            var info = AppInfoJson.Parse(Mutate(settings, random), "fuzz");
            Assert.NotNull(info.sharingKeywords);
            Assert.True(Enum.IsDefined(info.DefaultLanguage));
            // One receiver takes the messages of all rounds, so each lands on whatever state the
            // earlier ones left.
            receiver.callChannel(Mutate(channel, random));
            Assert.True(Enum.IsDefined(receiver.platform));
            _ = NativeAd.Parse(Mutate("{\"id\":\"1\",\"title\":\"t\",\"texts\":[\"a\"],\"images\":[]}", random));
            _ = ChannelJson.ReadPaths(Mutate("[\"a\",\"b\"]", random));
        }
    }
}
