using System.Numerics;
using Overcity.Engine.UI;

namespace Overcity.Game.City;

/// <summary>Draws the minimap's snapshot through its round frame, turned and shifted as its controller says.</summary>
public sealed class MiniMapPicture : Graphic
{
    protected override void OnDraw(UiDrawContext ctx)
    {
        var map = GetComponent<MiniMapSpriteController>();
        var r = ctx.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var color = ctx.Apply(EffectiveColor);
        if (map?.texture is not { } pic)
        {
            ctx.Output.FillCircle(r.Center, radius, ctx.Apply(map?.backColor ?? Engine.Mathematics.Color.Black));
            return;
        }
        // The frame's radius in metres of the map, then in the picture's pixels.
        float metres = radius / MathF.Max(1e-3f, ctx.PixelsPerUnit) / MathF.Max(1e-3f, map.pictureScale);
        float pixelsPerMetre = pic.Width / MathF.Max(1f, map.miniMapSize);
        var centre = new Vector2(map.Pivot.X * pic.Width, (1f - map.Pivot.Y) * pic.Height);
        ctx.Output.PictureDisc(pic, r.Center, radius, centre, metres * pixelsPerMetre, map.Heading, color);
    }
}
