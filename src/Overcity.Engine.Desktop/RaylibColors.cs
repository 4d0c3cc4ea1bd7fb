/*
 * Converts engine colours to raylib's by passing their four 8-bit channels.
 */
using RColor = Raylib_cs.Color;
using EColor = Overcity.Engine.Mathematics.Color;

namespace Overcity.Engine.Desktop;

internal static class RaylibColors
{
    public static RColor ToRaylib(this EColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
