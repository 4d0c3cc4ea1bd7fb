/*
 * Holds walkable points and their links, and finds shortest chains between them. Points are
 * numbered in the order they are added, and that number indexes the links and the search arrays
 * alike. A caller adds points, connects them, turns positions into nodes through a horizontal
 * grid, then asks for a path. The search state belongs to the instance, so two searches on one
 * graph must not overlap.
 */
using System.Numerics;

namespace Overcity.Engine.Navigation;

/// <summary>
/// Where people may walk, as a graph: points (kerbs, crossings, plaza corners, path bends) joined by
/// straight walkable edges. Paths are found with A* on straight-line distance. Searches reuse their
/// working arrays, so a path costs no allocation once the graph is built.
/// </summary>
public sealed class WalkGraph
{
    private readonly List<Vector3> points = [];
    private readonly List<List<int>> links = [];
    private readonly Dictionary<(int, int), List<int>> cells = [];
    private const float CellSize = 16f;

    // Search state, kept between searches.
    private float[] cost = [];
    private float[] estimate = [];
    private int[] cameFrom = [];
    /// <summary>
    /// An entry counts only when it equals the current stamp, so a new search forgets the last one
    /// without clearing the arrays.
    /// </summary>
    private int[] visitedStamp = [];
    private int[] closedStamp = [];
    private int stamp;
    private readonly MinHeap open = new();
    private readonly List<int> reversed = [];

    public int Count => points.Count;
    public Vector3 this[int node] => points[node];
    public IReadOnlyList<int> Neighbours(int node) => links[node];

    public int AddPoint(Vector3 position)
    {
        points.Add(position);
        links.Add([]);
        var key = Cell(position);
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
        list.Add(points.Count - 1);
        return points.Count - 1;
    }

    /// <summary>Joins two points both ways; a repeated or self link is ignored.</summary>
    public void Connect(int a, int b)
    {
        // The unsigned casts turn negative numbers into huge ones, so one comparison rejects both
        // ends of the range. Checking one direction for a duplicate is enough, as links are added
        // in pairs.
        if (a == b || (uint)a >= (uint)points.Count || (uint)b >= (uint)points.Count || links[a].Contains(b)) return;
        links[a].Add(b);
        links[b].Add(a);
    }

    /// <summary>The point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>, or -1.</summary>
    public int Nearest(Vector3 position, float maxDistance = 60f)
    {
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        // Rounded up so the scanned square covers the whole radius: 60 / 16 = 3.75 gives 4 cells
        // each way.
        int reach = (int)MathF.Ceiling(maxDistance / CellSize);
        var (cx, cz) = Cell(position);
        for (int x = cx - reach; x <= cx + reach; x++)
        for (int z = cz - reach; z <= cz + reach; z++)
        {
            if (!cells.TryGetValue((x, z), out var list)) continue;
            foreach (int i in list)
            {
                float d = Vector3.DistanceSquared(points[i], position);
                // Equal distances go to the lower number, so the answer does not depend on the
                // order cells are scanned. A point exactly at the maximum distance is not taken,
                // because nothing has been found yet to tie with.
                if (d < bestSq || d == bestSq && best >= 0 && i < best)
                {
                    bestSq = d;
                    best = i;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The shortest chain of points from <paramref name="from"/> to <paramref name="to"/> (both included),
    /// written into <paramref name="path"/>; false when they are not connected.
    /// </summary>
    public bool FindPath(int from, int to, List<Vector3> path)
    {
        path.Clear();
        if ((uint)from >= (uint)points.Count || (uint)to >= (uint)points.Count) return false;
        EnsureCapacity();
        // Incremented before use, so the first search runs with 1 and the zeros in fresh arrays
        // read as unvisited. Before the counter can overflow, both stamp arrays are wiped and it
        // restarts at 1.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitedStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        var goal = points[to];
        open.Clear();
        Visit(from, 0f, -1, goal);
        while (open.Count > 0)
        {
            int node = open.Pop(out float f);
            // The heap cannot lower a priority, so a node reached more cheaply is pushed again.
            // The older copies surface later and are dropped here, being closed already or dearer
            // than the current estimate.
            if (closedStamp[node] == stamp || f > estimate[node] + 1e-4f) continue;
            closedStamp[node] = stamp;
            // Tested on popping, not on first reaching the goal, since a cheaper way to it may
            // still be open.
            if (node == to)
            {
                reversed.Clear();
                // The start has parent -1, which ends the walk back. When start and goal are the
                // same node the path is that single point.
                for (int n = to; n >= 0; n = cameFrom[n]) reversed.Add(n);
                for (int i = reversed.Count - 1; i >= 0; i--) path.Add(points[reversed[i]]);
                return true;
            }
            var p = points[node];
            foreach (int next in links[node])
            {
                if (closedStamp[next] == stamp) continue;
                float g = cost[node] + Vector3.Distance(p, points[next]);
                if (visitedStamp[next] == stamp && g >= cost[next]) continue;
                Visit(next, g, node, goal);
            }
        }
        return false;
    }

    private void Visit(int node, float g, int parent, Vector3 goal)
    {
        visitedStamp[node] = stamp;
        cost[node] = g;
        cameFrom[node] = parent;
        // The straight line to the goal is never longer than the way along the edges, which is
        // what lets a closed node stay closed.
        estimate[node] = g + Vector3.Distance(points[node], goal);
        open.Push(node, estimate[node]);
    }

    private void EnsureCapacity()
    {
        // The length of one array speaks for the five, as they are resized together. Growing at
        // least twofold avoids a resize for every point added between searches, and the added
        // entries are zero, hence unvisited.
        if (cost.Length >= points.Count) return;
        int n = Math.Max(points.Count, cost.Length * 2);
        Array.Resize(ref cost, n);
        Array.Resize(ref estimate, n);
        Array.Resize(ref cameFrom, n);
        Array.Resize(ref visitedStamp, n);
        Array.Resize(ref closedStamp, n);
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>A binary heap of (node, priority), ties broken by node number so searches repeat exactly.</summary>
    private sealed class MinHeap
    {
        private (int node, float key)[] items = new (int, float)[64];
        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int node, float key)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            int i = Count++;
            items[i] = (node, key);
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (!Less(items[i], items[parent])) break;
                (items[i], items[parent]) = (items[parent], items[i]);
                i = parent;
            }
        }

        /// <summary>
        /// Needs a non-empty heap, which the search loop checks first. The last item replaces the
        /// root and sinks below its smaller child until neither child is less.
        /// </summary>
        public int Pop(out float key)
        {
            var top = items[0];
            items[0] = items[--Count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < Count && Less(items[l], items[m])) m = l;
                if (r < Count && Less(items[r], items[m])) m = r;
                if (m == i) break;
                (items[i], items[m]) = (items[m], items[i]);
                i = m;
            }
            key = top.key;
            return top.node;
        }

        private static bool Less((int node, float key) a, (int node, float key) b) => a.key < b.key || a.key == b.key && a.node < b.node;
    }
}
