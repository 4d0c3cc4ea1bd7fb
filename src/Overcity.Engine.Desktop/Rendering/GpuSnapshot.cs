/*
 * Renders a camera's view off screen through the scene renderer and returns it as an opaque RGBA
 * picture. The pixels are copied into a managed array, so the picture outlives the render texture
 * and image, which the finally blocks free.
 */
using Overcity.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Overcity.Engine.Rendering.Camera;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>The window's snapshot: the scene drawn by the real renderer into a texture and read back.</summary>
internal sealed class GpuSnapshot(SceneRenderer scene, RenderSystem render) : ISceneSnapshot
{
    public unsafe Picture Capture(EngineCamera camera, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            scene.Draw(render, camera, width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets come out bottom row first.
                Raylib.ImageFlipVertical(ref image);
                // Must precede the copy, which reads exactly four bytes per pixel.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[width * height * 4];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                // Forces alpha opaque, whatever drawing left there: a 2×1 picture has 8 bytes,
                // with alpha at 3 and 7.
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
                return new Picture(width, height, rgba, "Snapshot");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
