using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.City.People;

/// <summary>
/// What each fraction thinks of each other one: a square grid of plain numbers, row a and column b
/// being a's relation towards b. Designer data ("content/Resources/FractionMap.json"); the people's
/// behaviour itself only tells its own fraction from the others.
/// </summary>
public sealed class FractionMap
{
    static FractionMap() => RunReset.Register<FractionMap>(static () => instance = null);

    public const string FractionMapName = "FractionMap";

    public int[,]? fractions;

    private static FractionMap? instance;

    private static int FractionCount => Enum.GetValues<NPCFraction>().Length;

    /// <summary>The map, loaded on first use (empty when missing), its grid made to fit the fractions.</summary>
    public static FractionMap Instance
    {
        get
        {
            instance ??= Load(NpcAsset.NpcAssetPath + "/" + FractionMapName);
            instance.FitGrid();
            return instance;
        }
    }

    public static void SetInstance(FractionMap? map) => instance = map;

    public sealed class File
    {
        #pragma warning disable IDE1006 // names the game's stored data and callers rely on
        public int[][]? fractions { get; set; }
        #pragma warning restore IDE1006
    }

    public static FractionMap Load(string resourceName)
    {
        var map = new FractionMap();
        if (!Resources.Exists(resourceName)) return map;
        var rows = Resources.LoadJson<File>(resourceName)?.fractions;
        if (rows is null || rows.Length == 0) return map;
        int width = rows[0]?.Length ?? 0;
        foreach (var row in rows)
        {
            if (row is not null && row.Length == width) continue;
            Log.Error($"[{FractionMapName}] The rows of \"{resourceName}\" differ in length; the relations start from zero.");
            return map;
        }
        map.fractions = new int[rows.Length, width];
        for (int a = 0; a < rows.Length; a++)
            for (int b = 0; b < width; b++) map.fractions[a, b] = rows[a][b];
        return map;
    }

    /// <summary>A grid of the wrong height is replaced by zeros (only the first dimension is compared).</summary>
    public void FitGrid()
    {
        int n = FractionCount;
        if (fractions is not null && fractions.GetLength(0) == n) return;
        fractions = new int[n, n];
    }

    public int GetRelation(NPCFraction a, NPCFraction b)
    {
        FitGrid();
        // A grid of the right height but too narrow answers zero rather than crash.
        return InRange(a, b) ? fractions![(int)a, (int)b] : 0;
    }

    public void SetRelation(NPCFraction a, NPCFraction b, int relation)
    {
        FitGrid();
        if (InRange(a, b)) fractions![(int)a, (int)b] = relation;
        else Log.Warning($"[{FractionMapName}] No cell for {a} towards {b}; the relation is not stored.");
    }

    private bool InRange(NPCFraction a, NPCFraction b) =>
        (int)a >= 0 && (int)a < fractions!.GetLength(0) && (int)b >= 0 && (int)b < fractions.GetLength(1);
}
