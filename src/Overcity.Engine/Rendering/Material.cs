using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// How a surface is shaded. Share one material between many renderers: the renderer batches objects
/// that share a mesh and a material into one instanced draw.
/// </summary>
public sealed class Material(string name, Color baseColor)
{
    public string Name { get; } = name;
    /// <summary>Multiplied with the mesh's vertex colours.</summary>
    public Color BaseColor { get; set; } = baseColor;
    /// <summary>Light the surface gives off itself (neon, lamps, head-lights); added after lighting and fog.</summary>
    public Color Emissive { get; set; } = Color.Black;
    /// <summary>Unlit surfaces show their colour as is (markers, sky props); fog still applies.</summary>
    public bool Unlit { get; set; }
    /// <summary>Below 1 the surface is blended over what is behind it, drawn after the opaque ones.</summary>
    public float Alpha { get; set; } = 1f;

    public bool IsTransparent => Alpha < 0.999f || BaseColor.A < 0.999f;

    public static Material Lit(string name, Color color) => new(name, color);
    /// <summary>A surface that shows its own colour at full strength whatever the light (lamps, neon).</summary>
    public static Material Glow(string name, Color color) => new(name, color) { Unlit = true };

    public override string ToString() => $"Material {Name}";
}
