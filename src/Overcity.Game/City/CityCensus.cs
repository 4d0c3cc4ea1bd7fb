using Overcity.Engine.Core;
using System.Globalization;
using System.Text;

namespace Overcity.Game.City;

/// <summary>
/// What lives in the level, for the summary line printed at exit ("42 people, 18 cars driving, 9 parked").
/// The people and traffic code each report a count under a name; the last report of a name wins.
/// </summary>
public static class CityCensus
{
    static CityCensus() => RunReset.Register(nameof(CityCensus), static () => Clear());

    private static readonly List<(string Name, Func<int> Count)> counts = [];

    public static void Report(string name, Func<int> count)
    {
        int i = counts.FindIndex(c => c.Name == name);
        if (i >= 0) counts[i] = (name, count);
        else counts.Add((name, count));
    }

    public static void Clear() => counts.Clear();

    /// <summary>"42 people, 18 cars driving, 9 parked" in the order the names were first reported; empty with none.</summary>
    public static string Line()
    {
        var sb = new StringBuilder();
        foreach (var (name, count) in counts)
        {
            int n;
            try { n = count(); }
            catch (Exception) { continue; } // a count whose owner is gone says nothing
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(name);
        }
        return sb.ToString();
    }
}
