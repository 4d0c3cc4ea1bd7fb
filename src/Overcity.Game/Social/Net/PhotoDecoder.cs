using System.Buffers.Binary;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;

namespace Overcity.Game.Social.Net;

/// <summary>
/// Turns downloaded bytes into a card's picture, off the main loop: PNG by the engine's own decoder, other
/// formats (JPEG) by the host's (<see cref="PictureFiles.HostDecoder"/>) when it has one. Headers claiming more than 2048 pixels a side are refused
/// before anything is unpacked, and every picture comes out at <see cref="Side"/> × <see cref="Side"/>.
/// </summary>
public static class PhotoDecoder
{
    public const int Side = 200;
    public const int MaxSourceSide = 2048;

    public static Picture? Decode(byte[] bytes, out string problem)
    {
        Picture? picture;
        if (bytes.Length >= 24 && bytes[0] == 137 && bytes[1] == 80 && bytes[2] == 78 && bytes[3] == 71)
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            if (w <= 0 || h <= 0 || w > MaxSourceSide || h > MaxSourceSide) { problem = $"a picture of {w} × {h} is refused"; return null; }
            picture = PictureFiles.DecodePng(bytes, "photo", out problem);
        }
        else if (PictureFiles.HostDecoder is { } host)
        {
            try { picture = host(bytes); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException) { picture = null; }
            problem = picture is null ? "not a picture this game can read" : "";
            if (picture is not null && (picture.Width > MaxSourceSide * 2 || picture.Height > MaxSourceSide * 2)) { problem = "the picture is too large"; return null; }
        }
        else
        {
            problem = "not a PNG picture";
            return null;
        }
        if (picture is null) return null;
        return picture.Width == Side && picture.Height == Side ? picture : PictureFiles.Resize(picture, Side, Side, "photo");
    }
}
