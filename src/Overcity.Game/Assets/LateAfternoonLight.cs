using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets;

/// <summary>
/// The game's one light: pale warm horizon under a deeper blue sky, cool ambient from above, warm bounce
/// from the ground, fog in the horizon's colour. Scenes differ only in how far the fog reaches.
/// </summary>
public static class LateAfternoonLight
{
    public static void Apply(RenderSettings s, float fogStart, float fogEnd)
    {
        s.SkyTop = new Color(0.29f, 0.5f, 0.84f);
        s.SkyHorizon = new Color(0.93f, 0.87f, 0.78f);
        s.FogColor = s.SkyHorizon;
        s.FogEnabled = true;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
        s.Ambient = new Color(0.44f, 0.5f, 0.64f);
        s.GroundAmbient = new Color(0.36f, 0.33f, 0.3f);
    }
}
