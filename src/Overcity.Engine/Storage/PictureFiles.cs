using System.Buffers.Binary;
using System.IO.Compression;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Storage;

/// <summary>
/// Pictures as files: PNG bytes in and out, and resampling. Safe for any thread (nothing here touches the
/// world), so downloads and screenshots decode and encode off the main loop.
/// </summary>
public static class PictureFiles
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The host's decoder for formats the engine does not read itself (JPEG), or null. It may be called from
    /// any thread and returns null for anything it cannot read.
    /// </summary>
    public static Func<byte[], Picture?>? HostDecoder { get; set; }

    /// <summary>Decodes a PNG; null with a reason for anything damaged, foreign or too large.</summary>
    public static Picture? DecodePng(byte[] data, string name, out string problem) => PngDecoder.Decode(data, name, out problem);

    /// <summary>Encodes RGBA as an 8-bit PNG (no filter, zlib).</summary>
    public static byte[] EncodePng(Picture picture)
    {
        int w = picture.Width, h = picture.Height;
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (w * 4 + 1)] = 0;
            Buffer.BlockCopy(picture.Rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed.AsSpan(4));
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Compute(typed));
        s.Write(four);
    }

    /// <summary>A new picture of <paramref name="width"/> × <paramref name="height"/>, bilinear (box-averaged when shrinking a lot).</summary>
    public static Picture Resize(Picture source, int width, int height, string? name = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var src = source.Rgba;
        int sw = source.Width, sh = source.Height;
        var dst = new byte[width * height * 4];
        float sx = sw / (float)width, sy = sh / (float)height;
        if (sx > 2f || sy > 2f)
        {
            // Each target pixel averages the source pixels it covers.
            for (int y = 0; y < height; y++)
            {
                int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, Math.Min(sh, (int)((y + 1) * sy)));
                for (int x = 0; x < width; x++)
                {
                    int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, Math.Min(sw, (int)((x + 1) * sx)));
                    int r = 0, g = 0, b = 0, a = 0, n = 0;
                    for (int yy = y0; yy < y1; yy++)
                        for (int xx = x0; xx < x1; xx++)
                        {
                            int i = (yy * sw + xx) * 4;
                            r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; n++;
                        }
                    int o = (y * width + x) * 4;
                    dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
                }
            }
            return new Picture(width, height, dst, name ?? source.Name);
        }
        for (int y = 0; y < height; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(sh - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(sw - 1, x0 + 1);
                float tx = fx - x0;
                int o = (y * width + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[(y0 * sw + x0) * 4 + c] * (1 - tx) + src[(y0 * sw + x1) * 4 + c] * tx;
                    float bottom = src[(y1 * sw + x0) * 4 + c] * (1 - tx) + src[(y1 * sw + x1) * 4 + c] * tx;
                    dst[o + c] = (byte)Math.Clamp(MathF.Round(top * (1 - ty) + bottom * ty), 0, 255);
                }
            }
        }
        return new Picture(width, height, dst, name ?? source.Name);
    }
}
