using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

public enum CanvasRenderMode { ScreenOverlay, WorldSpace }

/// <summary>
/// The root of a tree of interface elements. Canvases draw in ascending (<see cref="SortingLayer"/>,
/// <see cref="SortingOrder"/>); within one canvas, parents draw before children and later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long nextSerial;
    internal readonly long serial = Interlocked.Increment(ref nextSerial);
    internal UiSystem? system;

    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;

    /// <summary>A screen canvas always fills the screen; a world canvas keeps its own size at its object's position.</summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode == value) return;
            bool wasOverlay = renderMode == CanvasRenderMode.ScreenOverlay;
            renderMode = value;
            var rt = GetComponent<RectTransform>();
            if (rt is null || !IsRoot) return;
            if (value == CanvasRenderMode.ScreenOverlay) rt.Stretch();
            else if (wasOverlay && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One)
            {
                // Leaving the screen: stop following it and keep a sensible size of its own.
                rt.SetAnchors(new Vector2(0.5f, 0.5f));
                rt.SizeDelta = new Vector2(100, 100);
            }
        }
    }
    /// <summary>Draw order within its layer: higher draws over lower.</summary>
    public int SortingOrder;
    /// <summary>Coarse layer drawn before any order within it is considered (overlays such as notifications use 1).</summary>
    public int SortingLayer;
    /// <summary>World-space canvases: world units per canvas unit.</summary>
    public float WorldUnitsPerUnit = 0.01f;

    /// <summary>Whether this canvas is nested inside another (then it draws as part of that one).</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        var rt = RectTransform;
        if (IsRoot && RenderMode == CanvasRenderMode.ScreenOverlay) rt.Stretch();
    }

    protected internal override void OnEnable()
    {
        system = UiSystem.For(World);
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>Canvas pixels per canvas unit on screen (the scaler's factor).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var screen = (system ?? UiSystem.For(World)).ScreenSize;
            return scaler?.FactorFor(screen) ?? 1f;
        }
    }

    /// <summary>The rectangle the root element is laid out in: the screen for overlays, a point for world canvases.</summary>
    internal RectF RootRect()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return default;
        var screen = (system ?? UiSystem.For(World)).ScreenSize;
        float s = ScaleFactor;
        return new RectF(0, 0, screen.X / s, screen.Y / s);
    }

    /// <summary>Where canvas units land on screen: screen = origin + (x, −y) × scale.</summary>
    internal bool TryGetMapping(out Vector2 originPixels, out float pixelsPerUnit)
    {
        var sys = system ?? UiSystem.For(World);
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            originPixels = new Vector2(0, sys.ScreenSize.Y);
            pixelsPerUnit = ScaleFactor;
            return true;
        }
        originPixels = default;
        pixelsPerUnit = 0;
        var projector = sys.WorldProjector;
        if (projector is null) return false;
        if (!projector.Project(Transform.Position, out var screen, out float pixelsPerWorldUnit)) return false;
        pixelsPerUnit = pixelsPerWorldUnit * WorldUnitsPerUnit * Transform.LossyScale.X;
        originPixels = screen;
        return pixelsPerUnit > 0;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels)
    {
        if (!TryGetMapping(out var origin, out float s) || s <= 0) return screenPixels;
        return new Vector2((screenPixels.X - origin.X) / s, (origin.Y - screenPixels.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        if (!TryGetMapping(out var origin, out float s)) return canvasPoint;
        return new Vector2(origin.X + canvasPoint.X * s, origin.Y - canvasPoint.Y * s);
    }
}

/// <summary>Projects world points for world-space canvases; the renderer's camera provides it.</summary>
public interface IWorldProjector
{
    /// <summary>False when the point is behind the camera.</summary>
    bool Project(Vector3 world, out Vector2 screenPixels, out float pixelsPerWorldUnit);
}

/// <summary>
/// Scales a screen-overlay canvas so a layout made for the reference resolution fits any screen:
/// the factor blends between matching the width (0) and the height (1) on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Component
{
    static CanvasScaler() => RunReset.Register<CanvasScaler>(static () => GlobalScale = 1f);

    public Vector2 ReferenceResolution = new(1024, 576);
    /// <summary>Used instead when the screen is taller than wide (none: always the landscape reference).</summary>
    public Vector2? PortraitReferenceResolution = new Vector2(576, 1024);
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>No text is drawn smaller than this on screens at least 720 px high (smaller screens scale it down).</summary>
    public float MinimumFontPixels = 16f;

    /// <summary>The player's interface scale on top of every screen canvas (1 = as designed).</summary>
    public static float GlobalScale { get; set; } = 1f;

    public Vector2 ReferenceFor(Vector2 screen) =>
        screen.Y > screen.X && PortraitReferenceResolution is { } p ? p : ReferenceResolution;

    public float FactorFor(Vector2 screen)
    {
        var reference = ReferenceFor(screen);
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float scale = float.IsFinite(GlobalScale) && GlobalScale > 0f ? GlobalScale : 1f;
        return MathF.Pow(2f, MathX.LerpUnclamped(logW, logH, MathX.Clamp01(MatchWidthOrHeight))) * scale;
    }

    public float MinimumFontPixelsFor(Vector2 screen) => MinimumFontPixels * MathF.Min(1f, screen.Y / 720f);
}

/// <summary>Fades and locks a whole subtree: alpha multiplies down the tree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>Controls below take no input when false (they still draw).</summary>
    public bool Interactable = true;
    /// <summary>Elements below are invisible to the pointer when false.</summary>
    public bool BlocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer of everything below it to its rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>Size wishes of an element inside a layout group (negative: no wish, use its current size).</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;
    /// <summary>Share of the left-over space along the group's axis.</summary>
    public float FlexibleWidth;
    public float FlexibleHeight;
    /// <summary>Left alone by layout groups (placed by hand).</summary>
    public bool IgnoreLayout;
}
