/*
 * Turns JPEG bytes into an RGBA picture, or null when the signature, the decoding or the size
 * limit rules them out.
 */
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>JPEG pictures (downloaded photos) through the window library's image loader; CPU only, any thread.</summary>
internal static class RaylibPictureDecoder
{
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF];

    public static unsafe Picture? Decode(byte[] bytes)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 3).SequenceEqual(Jpeg)) return null;
        var image = Raylib.LoadImageFromMemory(".jpg", bytes);
        if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return null;
        try
        {
            // Bounds the array below: 4096 × 4096 × 4 is 67,108,864 bytes, well within an int.
            if (image.Width > 4096 || image.Height > 4096) return null;
            // Forces four bytes per pixel, which the copy's length relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            // Copied because the native pixels are freed on leaving the try.
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new Picture(image.Width, image.Height, rgba, "photo");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
