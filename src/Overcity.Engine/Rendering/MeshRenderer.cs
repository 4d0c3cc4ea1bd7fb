using Overcity.Engine.Core;

namespace Overcity.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform. Disable it (or the object) to hide it.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Same as <see cref="Behaviour.Enabled"/>: a hidden renderer is not drawn.</summary>
    public bool Visible
    {
        get => Enabled;
        set => Enabled = value;
    }

    internal int registryIndex = -1;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    protected internal override void OnEnable() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisable() => RenderSystem.Of(World).Unregister(this);
}
