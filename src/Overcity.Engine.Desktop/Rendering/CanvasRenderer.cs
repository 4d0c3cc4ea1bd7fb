using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>Replays the frame's <see cref="Canvas2D"/> over the 3D scene: shapes, pictures, text and clips.</summary>
internal sealed class CanvasRenderer(FontAtlas fonts) : IDisposable
{
    private readonly Dictionary<Picture, PictureTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> stale = [];
    private readonly Stack<RectF> clips = new();
    private int[] codepoints = new int[512];
    private long frame;

    private sealed class PictureTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    public void Draw(Canvas2D canvas, int screenWidth, int screenHeight)
    {
        frame++;
        var commands = canvas.Commands;
        // All of the frame's new characters join the atlas before anything is drawn, so a size that
        // needs them is rebuilt once, not once per text.
        foreach (ref readonly var cmd in commands)
            if (cmd.Kind == Draw2DKind.Text && cmd.Text is { Length: > 0 } t) fonts.Require(Decode(t));

        clips.Clear();
        foreach (ref readonly var cmd in commands) Replay(cmd, screenWidth, screenHeight);
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
        ForgetUnusedPictures();
    }

    private void Replay(in Draw2DCommand c, int screenWidth, int screenHeight)
    {
        var color = c.Color.ToRaylib();
        switch (c.Kind)
        {
            case Draw2DKind.FillRect:
                Raylib.DrawRectangleRec(Rect(c.Rect), color);
                break;
            case Draw2DKind.FillRoundedRect:
                if (c.Radius <= 0.5f) Raylib.DrawRectangleRec(Rect(c.Rect), color);
                else Raylib.DrawRectangleRounded(Rect(c.Rect), Roundness(c.Rect, c.Radius), Segments(c.Radius), color);
                break;
            case Draw2DKind.RoundedRectOutline:
                DrawRoundedOutline(c.Rect, c.Radius, MathF.Max(1f, c.Thickness), color);
                break;
            case Draw2DKind.Line:
                Raylib.DrawLineEx(c.A, c.B, MathF.Max(1f, c.Thickness), color);
                break;
            case Draw2DKind.FillCircle:
                Raylib.DrawCircleSector(c.A, c.Radius, 0, 360, Segments(c.Radius) * 4, color);
                break;
            case Draw2DKind.CircleOutline:
                float half = MathF.Max(1f, c.Thickness) * 0.5f;
                Raylib.DrawRing(c.A, MathF.Max(0f, c.Radius - half), c.Radius + half, 0, 360, Segments(c.Radius) * 4, color);
                break;
            case Draw2DKind.FillTriangle:
                Raylib.DrawTriangle(c.A, c.B, c.C, color);
                break;
            case Draw2DKind.Text:
                DrawText(c, color);
                break;
            case Draw2DKind.Picture:
                DrawPicture(c, color);
                break;
            case Draw2DKind.PictureDisc:
                DrawPictureDisc(c, color);
                break;
            case Draw2DKind.PushClip:
                var r = clips.Count > 0 ? clips.Peek().Intersect(c.Rect) : c.Rect.Intersect(new RectF(0, 0, screenWidth, screenHeight));
                clips.Push(r);
                Scissor(r);
                break;
            case Draw2DKind.PopClip:
                if (clips.Count == 0) break;
                clips.Pop();
                if (clips.Count > 0) Scissor(clips.Peek());
                else Raylib.EndScissorMode();
                break;
        }
    }

    /// <summary>Clips to every pixel the rectangle touches (both edges rounded outward, so a fractional clip loses no column).</summary>
    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawText(in Draw2DCommand c, RColor color)
    {
        if (c.Text is not { Length: > 0 } text || c.FontSize <= 0f) return;
        var cps = Decode(text);
        var face = fonts.For(c.FontSize, cps);
        // Whole pixels keep the glyph edges sharp.
        var at = new Vector2(MathF.Round(c.A.X), MathF.Round(c.A.Y));
        if (face.Newcomers is not null)
        {
            TextLayout.Draw(face, cps, at, c.FontSize, color);
            return;
        }
        // Lines of a multi-line text sit as far apart as the measure says.
        Raylib.SetTextLineSpacing((int)TextLayout.LineGap(c.FontSize));
        unsafe
        {
            fixed (int* p = cps) Raylib.DrawTextCodepoints(face.Main, p, cps.Length, at, c.FontSize, 0f, color);
        }
    }

    private ReadOnlySpan<int> Decode(string text)
    {
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(text.Length, codepoints.Length * 2)];
        int n = CodepointSet.Decode(text, codepoints);
        return codepoints.AsSpan(0, n);
    }

    /// <summary>A ring of the given thickness inside the rectangle's edge, so a border never grows the box.</summary>
    private static void DrawRoundedOutline(RectF rect, float radius, float thickness, RColor color)
    {
        // The library strokes a rounded box outside the box it is given: a thick stroke as a band
        // reaching out by its thickness, a stroke of one pixel or less as a line centred one pixel out.
        // Shrinking the box by that much puts the stroke just inside the edge, as square outlines are.
        float inset = thickness <= 1f ? thickness + 0.5f : thickness;
        float innerRadius = radius - inset;
        var inner = rect.Inset(inset);
        if (inner.Width < 1f || inner.Height < 1f)
        {
            // So small or so thick that the border covers it all.
            Raylib.DrawRectangleRounded(Rect(rect), Roundness(rect, radius), Segments(radius), color);
            return;
        }
        if (radius <= 0.5f || innerRadius <= 0f)
        {
            Raylib.DrawRectangleLinesEx(Rect(rect), thickness, color);
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(Rect(inner), Roundness(inner, innerRadius), Segments(radius), thickness, color);
    }

    private PictureTexture? TextureOf(Picture pic)
    {
        if (!textures.TryGetValue(pic, out var tex))
        {
            tex = new PictureTexture { Texture = Upload(pic), Version = pic.Version };
            textures.Add(pic, tex);
        }
        else if (tex.Version != pic.Version)
        {
            unsafe { fixed (byte* p = pic.Rgba) Raylib.UpdateTexture(tex.Texture, p); }
            tex.Version = pic.Version;
        }
        tex.LastUsed = frame;
        return tex;
    }

    /// <summary>A fan of 48 slices sampling a turned disc of the picture.</summary>
    private void DrawPictureDisc(in Draw2DCommand c, RColor tint)
    {
        if (c.Picture is not { } pic || TextureOf(pic) is not { } tex) return;
        Rlgl.DrawRenderBatchActive();
        const int segments = 48;
        float turn = c.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        float scale = c.Radius > 0f ? c.Thickness / c.Radius : 0f;
        var source = c.B;
        Vector2 Uv(float dx, float dy) => new(
            (source.X + (dx * cos - dy * sin) * scale) / pic.Width,
            (source.Y + (dx * sin + dy * cos) * scale) / pic.Height);
        // The batch textures quads only: each slice of the fan is a quad with its last corner doubled.
        Rlgl.SetTexture(tex.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float x0 = MathF.Sin(a0) * c.Radius, y0 = -MathF.Cos(a0) * c.Radius;
            float x1 = MathF.Sin(a1) * c.Radius, y1 = -MathF.Cos(a1) * c.Radius;
            var uc = Uv(0f, 0f);
            var u0 = Uv(x0, y0);
            var u1 = Uv(x1, y1);
            Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.A.X, c.A.Y);
            Rlgl.TexCoord2f(u1.X, u1.Y); Rlgl.Vertex2f(c.A.X + x1, c.A.Y + y1);
            Rlgl.TexCoord2f(u0.X, u0.Y); Rlgl.Vertex2f(c.A.X + x0, c.A.Y + y0);
            Rlgl.TexCoord2f(u0.X, u0.Y); Rlgl.Vertex2f(c.A.X + x0, c.A.Y + y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawPicture(in Draw2DCommand c, RColor tint)
    {
        if (c.Picture is not { } pic) return;
        if (!textures.TryGetValue(pic, out var tex))
        {
            tex = new PictureTexture { Texture = Upload(pic), Version = pic.Version };
            textures.Add(pic, tex);
        }
        else if (tex.Version != pic.Version)
        {
            fixed (byte* p = pic.Rgba) Raylib.UpdateTexture(tex.Texture, p);
            tex.Version = pic.Version;
        }
        tex.LastUsed = frame;
        var src = c.Source.Width > 0 && c.Source.Height > 0 ? c.Source : new RectF(0, 0, pic.Width, pic.Height);
        Raylib.DrawTexturePro(tex.Texture, Rect(src), Rect(c.Rect), Vector2.Zero, 0f, tint);
    }

    private static unsafe Texture2D Upload(Picture pic)
    {
        fixed (byte* p = pic.Rgba)
        {
            var image = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Frees textures of pictures not drawn for ten seconds or so (a picture made per screen, then dropped).</summary>
    private void ForgetUnusedPictures()
    {
        if (frame % 120 != 0) return;
        foreach (var (pic, tex) in textures)
            if (frame - tex.LastUsed > 600) stale.Add(pic);
        foreach (var pic in stale)
        {
            Raylib.UnloadTexture(textures[pic].Texture);
            textures.Remove(pic);
        }
        stale.Clear();
    }

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(RectF r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : MathX.Clamp01(2f * radius / shorter);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 16);

    public void Dispose()
    {
        foreach (var (_, tex) in textures) Raylib.UnloadTexture(tex.Texture);
        textures.Clear();
    }
}
