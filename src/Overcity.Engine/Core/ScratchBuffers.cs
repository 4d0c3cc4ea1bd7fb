namespace Overcity.Engine.Core;

/// <summary>
/// Static arrays that searches fill and reuse (overlap and ray results) keep what the last search found.
/// Registered here, they are emptied whenever a scene is unloaded, so they never hold a gone level in memory:
/// <c>private static readonly Collider[] Found = ScratchBuffers.Of(new Collider[64]);</c>
/// </summary>
public static class ScratchBuffers
{
    private static readonly List<Array> all = [];
    private static readonly object gate = new();

    // A world that ends empties them too (its scenes may not have been unloaded one by one).
    static ScratchBuffers() => RunReset.Register(nameof(ScratchBuffers), ClearAll);

    /// <summary>Registers <paramref name="buffer"/> and hands it back.</summary>
    public static T[] Of<T>(T[] buffer)
    {
        lock (gate) all.Add(buffer);
        return buffer;
    }

    /// <summary>Empties every registered buffer (the scene manager calls it after an unload).</summary>
    public static void ClearAll()
    {
        lock (gate)
            foreach (var buffer in all) Array.Clear(buffer);
    }
}
