using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

public enum Draw2DKind : byte { FillRect, FillRoundedRect, RoundedRectOutline, Line, FillCircle, CircleOutline, Text, Picture, PushClip, PopClip, FillTriangle, PictureDisc }

/// <summary>One 2D drawing command in screen pixels (origin top-left, Y down).</summary>
public struct Draw2DCommand
{
    public Draw2DKind Kind;
    public RectF Rect;
    public Color Color;
    /// <summary>Corner radius in pixels (rounded rectangles), or radius (circles).</summary>
    public float Radius;
    public float Thickness;
    public Vector2 A, B, C;
    public string? Text;
    public float FontSize;
    public Picture? Picture;
    /// <summary>Picture region in pixels of the picture; an empty rect means all of it.</summary>
    public RectF Source;
    /// <summary>Turn of the picture in degrees, clockwise on screen (picture discs).</summary>
    public float Rotation;
}

/// <summary>
/// The 2D drawing of one frame (interface, overlays, debug text), recorded by the game and replayed by the
/// backend after the 3D scene. Recording reuses its storage: a steady frame allocates nothing.
/// </summary>
public sealed class Canvas2D
{
    private Draw2DCommand[] commands = new Draw2DCommand[1024];

    public int Count { get; private set; }
    public ReadOnlySpan<Draw2DCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Draw2DCommand cmd)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = cmd;
    }

    public void FillRect(RectF r, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.FillRect, Rect = r, Color = c });
    public void FillRoundedRect(RectF r, float radius, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.FillRoundedRect, Rect = r, Radius = radius, Color = c });
    public void RoundedRectOutline(RectF r, float radius, float thickness, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.RoundedRectOutline, Rect = r, Radius = radius, Thickness = thickness, Color = c });
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.Line, A = a, B = b, Thickness = thickness, Color = c });
    public void FillCircle(Vector2 centre, float radius, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.FillCircle, A = centre, Radius = radius, Color = c });
    public void CircleOutline(Vector2 centre, float radius, float thickness, Color c) => Add(new Draw2DCommand { Kind = Draw2DKind.CircleOutline, A = centre, Radius = radius, Thickness = thickness, Color = c });
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new Draw2DCommand { Kind = Draw2DKind.FillTriangle, A = a, B = b, C = c, Color = color });

    /// <summary>Draws a single-line text with its top-left corner at <paramref name="topLeft"/>.</summary>
    public void Text(string text, Vector2 topLeft, float fontSize, Color c) =>
        Add(new Draw2DCommand { Kind = Draw2DKind.Text, Text = text, A = topLeft, FontSize = fontSize, Color = c });

    public void Picture(Picture picture, RectF destination, Color tint, RectF source = default) =>
        Add(new Draw2DCommand { Kind = Draw2DKind.Picture, Picture = picture, Rect = destination, Color = tint, Source = source });

    /// <summary>Clips later commands to the rectangle (nested clips intersect) until the matching pop.</summary>
    /// <summary>
    /// A round window on a picture: the disc of <paramref name="radius"/> pixels at <paramref name="centre"/> shows the
    /// picture's disc round <paramref name="sourceCentre"/> (picture pixels) of <paramref name="sourceRadius"/>, turned by
    /// <paramref name="rotationDegrees"/> clockwise (a minimap under its frame).
    /// </summary>
    public void PictureDisc(Picture picture, Vector2 centre, float radius, Vector2 sourceCentre, float sourceRadius, float rotationDegrees, Color tint) =>
        Add(new Draw2DCommand { Kind = Draw2DKind.PictureDisc, Picture = picture, A = centre, Radius = radius, B = sourceCentre, Thickness = sourceRadius, Rotation = rotationDegrees, Color = tint });

    public void PushClip(RectF r) => Add(new Draw2DCommand { Kind = Draw2DKind.PushClip, Rect = r });
    public void PopClip() => Add(new Draw2DCommand { Kind = Draw2DKind.PopClip });
}

/// <summary>Measures text as the backend's font will draw it; headless runs use an estimate.</summary>
public interface ITextMetrics
{
    /// <summary>Width and height in pixels of a single line at the given font size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>
/// Width estimate without a font: CJK and full-width characters are square, others about half as wide.
/// Close enough for layout tests and headless runs.
/// </summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    public static readonly EstimatedTextMetrics Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += IsWide(ch) ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize);
    }

    public static bool IsWide(char ch) => ch >= 0x1100 && (ch <= 0x115F || (ch >= 0x2E80 && ch <= 0xA4CF) || (ch >= 0xAC00 && ch <= 0xD7A3) || (ch >= 0xF900 && ch <= 0xFAFF) || (ch >= 0xFE30 && ch <= 0xFE4F) || (ch >= 0xFF00 && ch <= 0xFF60) || (ch >= 0xFFE0 && ch <= 0xFFE6));
}

/// <summary>An RGBA picture in memory (loaded from content or drawn in code); the backend uploads it once per version.</summary>
public sealed class Picture(int width, int height, byte[] rgba, string name = "")
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Rows top to bottom, four bytes a pixel.</summary>
    public byte[] Rgba { get; } = rgba.Length == width * height * 4 ? rgba : throw new ArgumentException("Pixel data does not match the size.");
    /// <summary>Bump after changing <see cref="Rgba"/> so the backend uploads it again.</summary>
    public int Version { get; set; }
}
