using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;

namespace Overcity.Game.City;

/// <summary>
/// A mark on the minimap frame that follows <see cref="target"/>: placed by its offset from the camera,
/// turned with the map, held on the rim when the target is further than the frame reaches, and blinking
/// between two tones while <see cref="migaet"/> is set. Free marks (no target) are hidden and wait in
/// the pool for an <see cref="IndicateObjOnMap"/>.
/// </summary>
public sealed class MiniMapMark : Behaviour
{
    public Transform? target;
    /// <summary>Kept by an owner of its own (the parked cars' marks): objects looking for a free mark pass it by.</summary>
    public bool reserved;
    public bool migaet;
    private bool lastMigaet;
    public float radius;
    public Color def_color, new_color;
    public float time_mig;
    public float mig_interval = 0.3f;
    public int faza;
    /// <summary>Interface units per metre; -1 until known, taken again when the window or the interface scale changes.</summary>
    public float scaleMiniMap = -1f;

    private Image? picture;
    private RectTransform? rect;
    private (int W, int H, float Ui, float Picture) scaleSeenWith;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public Image? Picture => picture ??= GetComponent<Image>();
    /// <summary>The mark's place in interface units from the frame's centre.</summary>
    public Vector2 Offset => Rect.AnchoredPosition;

    protected override void Start()
    {
        picture = GetComponent<Image>();
        rect = Rect;
        var frame = rect.ParentRect;
        float frameWidth = frame?.SizeDelta.X ?? 0f;
        radius = frameWidth * 0.5f - rect.SizeDelta.X * 0.5f;
        time_mig = (float)World.Clock.Time;
        var c = picture?.Color ?? Color.White;
        def_color = c.WithAlpha(1f);
        new_color = c.WithAlpha(0.5f);
    }

    /// <summary>The mark's colour; its blink partner is the same at half the alpha.</summary>
    public void SetColor(Color color)
    {
        def_color = color;
        new_color = color.WithAlpha(color.A * 0.5f);
        if (Picture is { } p) p.Color = color;
    }

    protected override void FixedUpdate()
    {
        var pic = Picture;
        if (target is null || !target.GameObject.IsAlive())
        {
            if (pic is not null) pic.Enabled = false;
            return;
        }
        if (pic is not null) pic.Enabled = true;
        var map = MiniMapSpriteController.inst;
        var camera = Camera.Main;
        if (map is not null) RefreshScale(map);
        if (camera is not null && scaleMiniMap > 0f) Place(target.Position, camera.Transform);
        Blink();
    }

    /// <summary>The scale of the map picture, taken again when the screen or the interface's scale changes.</summary>
    private void RefreshScale(MiniMapSpriteController map)
    {
        float ui = Rect.GetComponentInParentCanvas()?.ScaleFactor ?? 1f;
        var now = (Screen.Width, Screen.Height, ui, map.pictureScale);
        if (scaleMiniMap > 0f && now == scaleSeenWith) return;
        scaleSeenWith = now;
        scaleMiniMap = map.pictureScale;
        var frame = Rect.ParentRect;
        if (frame is not null) radius = frame.Size.X * 0.5f - Rect.SizeDelta.X * 0.5f;
    }

    /// <summary>Puts the mark where the target lies from the camera, on the rim when it is beyond it.</summary>
    public void Place(Vector3 targetPosition, Transform camera)
    {
        var offset = (targetPosition - camera.Position) * scaleMiniMap;
        if (offset.Length() > radius) offset = MathX.SafeNormalize(offset) * radius;
        var f = camera.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        // Turned by minus the camera's yaw about the vertical: what lies ahead shows above the centre.
        float cos = MathF.Cos(-yaw), sin = MathF.Sin(-yaw);
        var turned = new Vector2(offset.X * cos + offset.Z * sin, -offset.X * sin + offset.Z * cos);
        Rect.AnchoredPosition = turned;
    }

    private void Blink()
    {
        if (migaet != lastMigaet)
        {
            lastMigaet = migaet;
            if (Picture is { } p) p.Color = def_color;
        }
        if (!migaet) return;
        float now = (float)World.Clock.Time;
        if (now - time_mig <= mig_interval) return;
        time_mig = now;
        if (Picture is not { } pic) return;
        if (faza == 1) { pic.Color = new_color; faza = 0; }
        else { pic.Color = def_color; faza = 1; }
    }
}
