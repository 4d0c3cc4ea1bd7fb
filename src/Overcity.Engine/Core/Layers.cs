namespace Overcity.Engine.Core;

/// <summary>Named layers 0 to 31; "Default" is 0. The physics collision matrix is indexed by them.</summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] Names = new string?[Count];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives a free slot a name (or returns the existing one).</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 8; i < Count; i++)
        {
            if (Names[i] is null) { Names[i] = name; return i; }
        }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    public static void Define(int index, string name) => Names[index] = name;

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
