using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.City;

/// <summary>
/// The minimap as a piece of interface: a round frame showing the map, a ring, the player's dot in the
/// middle, the parked cars nearest the hero and a pool of marks. <see cref="Build"/> puts it under any parent (the HUD's corner);
/// <see cref="CreateCanvas"/> gives it a canvas of its own in the top-right corner.
/// </summary>
public static class MiniMapHud
{
    public const string FrameName = "MiniMap";
    public const int MarkPool = 20;
    public const float FrameSize = 190f;
    /// <summary>The HUD's square kept for the minimap (UI units); the car's dashboard sits under it.</summary>
    public const float SlotSize = 170f;

    public static MiniMapSpriteController CreateCanvas(World world, float mapWidth, Vector3 centre)
    {
        var root = new GameObject(world, "MiniMap Canvas");
        var canvas = UiBuilder.Canvas(root, sortingOrder: 5);
        var frame = Build(canvas.RectTransform, mapWidth, centre);
        frame.ImageRect.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(FrameSize, FrameSize));
        return frame;
    }

    public static MiniMapSpriteController Build(RectTransform parent, float mapWidth, Vector3 centre)
    {
        var frame = UiBuilder.Element(FrameName, parent);
        frame.SizeDelta = new Vector2(FrameSize, FrameSize);
        var map = frame.GameObject.AddComponent(new MiniMapSpriteController
        {
            pictureWidth = mapWidth,
            snapshotOffset = centre,
            pictureScale = 0.6f,
            textureQuality = 2,
            backColor = new Color(0.25f, 0.56f, 0.75f),
        });
        frame.GameObject.AddComponent<MiniMapPicture>();
        var ring = UiBuilder.Element("Ring", frame);
        ring.Stretch();
        ring.GameObject.AddComponent(new Image { Shape = ImageShape.Circle, Color = Color.Clear, OutlineColor = Color.Hex("#1B2433"), OutlineWidth = 4f, RaycastTarget = false });
        var me = UiBuilder.Element("Player", frame);
        me.SizeDelta = new Vector2(12f, 12f);
        me.GameObject.AddComponent(new Image { Shape = ImageShape.Circle, Color = Color.Hex("#38D1FF"), OutlineColor = Color.White, OutlineWidth = 2f, RaycastTarget = false });
        // The parked cars nearest the hero, as small green squares under the other marks.
        var carMarks = new MiniMapMark[ParkedCarMarks.Shown];
        for (int i = 0; i < carMarks.Length; i++)
        {
            var m = UiBuilder.Element($"Car Mark {i}", frame);
            m.SizeDelta = new Vector2(10f, 10f);
            m.GameObject.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 2f, Color = ParkedCarMarks.Colour, OutlineColor = Color.Hex("#1B2433"), OutlineWidth = 1.5f, RaycastTarget = false });
            carMarks[i] = m.GameObject.AddComponent(new MiniMapMark { reserved = true });
        }
        frame.GameObject.AddComponent(new ParkedCarMarks { marks = carMarks });
        for (int i = 0; i < MarkPool; i++)
        {
            var m = UiBuilder.Element($"Mark {i}", frame);
            m.SizeDelta = new Vector2(11f, 11f);
            m.GameObject.AddComponent(new Image { Shape = ImageShape.Circle, Color = Color.Hex("#FF8A00"), OutlineColor = Color.White, OutlineWidth = 1.5f, RaycastTarget = false });
            m.GameObject.AddComponent<MiniMapMark>();
        }
        return map;
    }
}
