using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

/// <summary>
/// A child process writes preferences in a loop and reports each write once the call returned;
/// it is killed at a random moment, again and again, on the same store.
/// </summary>
[Collection(PreferenceStoreCollection.Name)]
public sealed class KilledWriterTests : IDisposable
{
    private const int Rounds = 25;
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        PrefStore.Close();
        folder.Dispose();
    }

    [Fact]
    public void A_killed_writer_never_loses_an_acknowledged_write_nor_breaks_the_store()
    {
        var writer = typeof(KilledWriterTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriter").Value!;
        Assert.True(File.Exists(writer), $"The writer was not built at {writer}");

        var random = new Random(20261222);
        var acknowledged = new Dictionary<string, (string Kind, string Value)>();
        var totalAcks = 0;
        long? lastCounter = null;
        for (var round = 0; round < Rounds; round++)
        {
            // Kill after a random number of acknowledged writes: the child is always mid-way
            // through a later one (a single write, a batch or the counter) when the signal lands.
            var killAfter = random.Next(1, 120);
            var lines = RunAndKill(writer, round, killAfter);
            foreach (var line in lines)
            {
                var parts = line.Split(' ', 4);
                if (parts.Length != 4 || parts[0] != "ack") continue;
                acknowledged[parts[1]] = (parts[2], parts[3]);
                if (parts[1] == "counter") lastCounter = long.Parse(parts[3], CultureInfo.InvariantCulture);
                totalAcks++;
            }

            // Every other round the next writer itself opens the store the killed one left
            // behind, log and all; what both acknowledged is checked a round later.
            if (round % 2 == 0 && round != Rounds - 1) continue;

            using var capture = Log.Capture();
            PrefStore.Open(folder.Path);
            Assert.Equal(folder.File(PrefStore.FileName), PrefStore.FilePath);
            Assert.DoesNotContain(capture.Lines, l => l.Level != LogLevel.Info);

            foreach (var (key, (kind, value)) in acknowledged)
            {
                if (key == "counter") continue;
                Assert.True(PrefStore.HasKey(key), $"Round {round}: acknowledged write \"{key}\" is missing");
                Assert.Equal(value, Read(key, kind));
            }
            if (lastCounter is { } counter)
            {
                // The write after the last acknowledged one may have landed before the kill.
                var stored = PrefStore.GetInt("counter", -1);
                Assert.InRange(stored, counter, counter + 1);
            }
            PrefStore.Close();
        }

        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains(".corrupt-") || f.Contains(".newer-"));
        Assert.True(totalAcks >= Rounds, "The writer acknowledged too few writes to prove anything");
    }

    private List<string> RunAndKill(string writer, int round, int killAfter)
    {
        // The SDK names its own host for child tools; a machine without dotnet on PATH still works.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add(round.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();

        var lines = new List<string>();
        var acks = 0;
        while (acks < killAfter && child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (line.StartsWith("ack ", StringComparison.Ordinal)) acks++;
        }
        if (acks < killAfter) Assert.Fail($"The writer stopped on its own: {errors.Result}");

        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Lines written before the kill were acknowledged too; a last line cut short is not.
        var rest = child.StandardOutput.ReadToEnd();
        var complete = rest.EndsWith('\n') ? rest : rest[..(rest.LastIndexOf('\n') + 1)];
        lines.AddRange(complete.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }

    private static string Read(string key, string kind) => kind switch
    {
        "int" => PrefStore.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture),
        "float" => PrefStore.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture),
        _ => PrefStore.GetString(key, "<missing>"),
    };
}
