using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>The light and air of a world: ambient light, distance fog and the sky gradient.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, sun or not (cool, so shadows read blue against a warm sun).</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.48f, 0.6f);
    /// <summary>Light from below the horizon (bounce off the ground) mixed into surfaces facing down.</summary>
    public Color GroundAmbient { get; set; } = new(0.32f, 0.3f, 0.28f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.8f, 0.84f, 0.88f);
    /// <summary>Distance where fog begins and where it hides everything, in metres from the camera.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 420f;
    public Color SkyTop { get; set; } = new(0.33f, 0.55f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.86f, 0.86f, 0.84f);
    /// <summary>Scales how far detail reaches (tree blocks and the like); the quality level sets it.</summary>
    public float LodBias { get; set; } = 1f;

    /// <summary>
    /// The share of the window's width and height the 3D scene is drawn at (0.5 to 1), then stretched to the
    /// window; the 2D interface is always drawn at full size. Below one only where the pixels are the cost.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }
    private float renderScale = 1f;
    public const float MinRenderScale = 0.5f;

    /// <summary>The settings of the current world.</summary>
    public static RenderSettings Current => RenderSystem.Of(World.Current).Settings;
}
