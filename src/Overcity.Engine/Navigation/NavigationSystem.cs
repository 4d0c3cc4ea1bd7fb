using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Navigation;

/// <summary>
/// The walking side of a world: the walk graph its scene provides, and the agents walking on it, kept in
/// a coarse grid so each one finds its neighbours without looking at everybody.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private const float CellSize = 4f;

    private readonly List<NavAgent> agents = [];
    private readonly Dictionary<(int, int), List<NavAgent>> grid = [];
    private readonly List<List<NavAgent>> usedCells = [];
    private long gridStep = -1;

    /// <summary>Where people may walk; null walks straight at the destination (steering still slides and keeps apart).</summary>
    public WalkGraph? Graph { get; set; }

    public IReadOnlyList<NavAgent> Agents => agents;

    public static NavigationSystem Of(World world) => world.GetOrAddSystem<NavigationSystem>();

    internal void Add(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
        gridStep = -1;
    }

    internal void Remove(NavAgent agent)
    {
        agents.Remove(agent);
        gridStep = -1;
    }

    /// <summary>Agents within <paramref name="radius"/> of <paramref name="at"/> (horizontally), the asker left out.</summary>
    public int Neighbours(NavAgent asker, Vector3 at, float radius, List<NavAgent> into)
    {
        into.Clear();
        RebuildGridIfStale();
        int reach = (int)MathF.Ceiling(radius / CellSize);
        var (cx, cz) = Cell(at);
        float r2 = radius * radius;
        for (int x = cx - reach; x <= cx + reach; x++)
        for (int z = cz - reach; z <= cz + reach; z++)
        {
            if (!grid.TryGetValue((x, z), out var list)) continue;
            foreach (var a in list)
            {
                if (a == asker) continue;
                var p = a.Position;
                float dx = p.X - at.X, dz = p.Z - at.Z;
                if (dx * dx + dz * dz <= r2) into.Add(a);
            }
        }
        return into.Count;
    }

    private void RebuildGridIfStale()
    {
        long step = World.Clock.FixedStepCount;
        if (step == gridStep) return;
        gridStep = step;
        foreach (var list in usedCells) list.Clear();
        usedCells.Clear();
        foreach (var a in agents)
        {
            if (!a.IsActiveAndEnabled) continue;
            var key = Cell(a.Position);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            if (list.Count == 0) usedCells.Add(list);
            list.Add(a);
        }
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
