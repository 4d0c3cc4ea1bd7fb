/*
 * Turns the bytes of a PNG into a Picture, or into null with a reason in problem. Decode wraps
 * DecodeOrThrow and turns the exceptions that malformed data raises into such a reason.
 * DecodeOrThrow walks the chunks, checking each with Crc32, and collects the header, palette,
 * transparency and compressed data; only after the end chunk does it validate the header and
 * inflate. Unfilter must then restore the rows before ToRgba can read samples from them, since
 * filtered bytes are only differences from their neighbours.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Storage;

/// <summary>
/// Decodes PNG pictures into RGBA: 8-bit grey, grey with alpha, RGB, RGBA and palette images
/// (palette also at 1, 2 and 4 bits), not interlaced. Anything else is refused with a reason.
/// </summary>
internal static class PngDecoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Bounds the buffers as well as the picture: 16384 * 16384 * 4 is 2^30 bytes, so the int size
    /// calculations below do not overflow.
    /// </summary>
    private const int MaxSide = 16384;

    private const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    public static Picture? Decode(byte[] png, string name, out string problem)
    {
        try
        {
            return DecodeOrThrow(png, name, out problem);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            // Short chunks are not checked one by one: reading past a header's end throws, and the
            // exception ends here as a reason. Exception types outside the filter still reach the
            // caller.
            problem = $"damaged data ({e.Message})";
            return null;
        }
    }

    private static Picture? DecodeOrThrow(byte[] png, string name, out string problem)
    {
        // 25 bytes is a whole IHDR chunk: 4 for length, 4 for type, 13 of data and 4 of CRC.
        if (png.Length < Signature.Length + 25 || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            problem = "not a PNG file";
            return null;
        }

        // These starting values fail the checks after the loop, so a file without an IHDR chunk is
        // refused there.
        int width = 0, height = 0, bitDepth = 0, colourType = -1;
        byte[]? palette = null, transparency = null;
        using var compressed = new MemoryStream();
        var position = Signature.Length;
        var ended = false;
        while (!ended)
        {
            if (position + 12 > png.Length) { problem = "the file ends early"; return null; }
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(position));
            // A stored length above int.MaxValue reads as negative. The sum uses long because a
            // length close to int.MaxValue would overflow an int and pass the test.
            if (length < 0 || position + 12L + length > png.Length) { problem = "the file ends early"; return null; }
            var type = png.AsSpan(position + 4, 4);
            var data = png.AsSpan(position + 8, length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(position + 8 + length));
            // The CRC covers the type and the data but not the length field, hence length + 4
            // bytes.
            if (Crc32.Compute(png.AsSpan(position + 4, length + 4)) != storedCrc)
            {
                problem = $"a damaged \"{System.Text.Encoding.ASCII.GetString(type)}\" chunk";
                return null;
            }

            // Chunk types not listed here are skipped once their CRC has passed.
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colourType = data[9];
                    if (data[12] != 0) { problem = "interlaced pictures are not supported"; return null; }
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": transparency = data.ToArray(); break;
                // The IDAT chunks form one zlib stream that may be split at any byte, so they are
                // joined before inflating.
                case "IDAT": compressed.Write(data); break;
                case "IEND": ended = true; break;
            }
            position += 12 + length;
        }

        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { problem = $"an unusable size {width}x{height}"; return null; }
        var channels = colourType switch { Grey => 1, Rgb => 3, Palette => 1, GreyAlpha => 2, Rgba => 4, _ => 0 };
        if (channels == 0) { problem = $"unknown colour type {colourType}"; return null; }
        var depthAllowed = bitDepth == 8 || (colourType == Palette && bitDepth is 1 or 2 or 4);
        if (!depthAllowed) { problem = $"{bitDepth}-bit samples of colour type {colourType} are not supported"; return null; }
        if (colourType == Palette && (palette is null || palette.Length % 3 != 0)) { problem = "the palette is missing"; return null; }

        var bitsPerPixel = channels * bitDepth;
        // Rounds up to whole bytes, as each row starts on a new byte: 5 pixels of 4 bits are 20
        // bits, and (20 + 7) / 8 = 3.
        var rowBytes = (width * bitsPerPixel + 7) / 8;
        // Filters work on bytes, not pixels. This is the distance to the same byte of the pixel on
        // the left, or 1 when several pixels share a byte.
        var filterStride = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte that names its filter.
        var raw = new byte[(rowBytes + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream has ended.
            while (read < raw.Length)
            {
                var n = inflater.Read(raw, read, raw.Length - read);
                if (n == 0) { problem = "the pixel data ends early"; return null; }
                read += n;
            }
        }

        var pixels = Unfilter(raw, rowBytes, height, filterStride, out problem);
        if (pixels is null) return null;
        problem = "";
        return new Picture(width, height, ToRgba(pixels, width, height, rowBytes, colourType, bitDepth, palette, transparency), name);
    }

    /// <summary>Undoes the per-row prediction filters, giving the rows without their filter bytes.</summary>
    private static byte[]? Unfilter(byte[] raw, int rowBytes, int height, int stride, out string problem)
    {
        var rows = new byte[rowBytes * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (rowBytes + 1)];
            var source = raw.AsSpan(y * (rowBytes + 1) + 1, rowBytes);
            var row = rows.AsSpan(y * rowBytes, rowBytes);
            var above = y > 0 ? rows.AsSpan((y - 1) * rowBytes, rowBytes) : Span<byte>.Empty;
            for (var x = 0; x < rowBytes; x++)
            {
                // Left, above and above-left come from rows already restored, not from the
                // filtered input, so rows and bytes must be handled in ascending order. Neighbours
                // outside the picture count as 0.
                int a = x >= stride ? row[x - stride] : 0;
                int b = y > 0 ? above[x] : 0;
                int c = y > 0 && x >= stride ? above[x - stride] : 0;
                int predicted;
                switch (filter)
                {
                    case 0: predicted = 0; break;
                    case 1: predicted = a; break;
                    case 2: predicted = b; break;
                    case 3: predicted = (a + b) >> 1; break;
                    case 4: predicted = Paeth(a, b, c); break;
                    default: problem = $"unknown row filter {filter}"; return null;
                }
                // The cast keeps the low eight bits, which is the wrap-around the filters rely on:
                // 200 + 100 = 300 becomes 44.
                row[x] = (byte)(source[x] + predicted);
            }
        }
        problem = "";
        return rows;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, or the result
    /// differs from what the encoder subtracted.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] rows, int width, int height, int rowBytes, int colourType, int bitDepth, byte[]? palette, byte[]? transparency)
    {
        var rgba = new byte[width * height * 4];
        // A tRNS chunk on grey or RGB pictures names one colour that is fully transparent.
        int keyGrey = -1, keyR = -1, keyG = -1, keyB = -1;
        // The key is stored in 16 bits even for 8-bit samples. One above 255, like the initial -1,
        // matches no sample.
        if (transparency is { Length: >= 2 } && colourType == Grey) keyGrey = BinaryPrimitives.ReadUInt16BigEndian(transparency);
        if (transparency is { Length: >= 6 } && colourType == Rgb)
        {
            keyR = BinaryPrimitives.ReadUInt16BigEndian(transparency);
            keyG = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2));
            keyB = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
        }

        for (var y = 0; y < height; y++)
        {
            var row = rows.AsSpan(y * rowBytes, rowBytes);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                byte r, g, b, a = 255;
                switch (colourType)
                {
                    case Grey:
                        r = g = b = row[x];
                        if (row[x] == keyGrey) a = 0;
                        break;
                    case GreyAlpha:
                        r = g = b = row[x * 2];
                        a = row[x * 2 + 1];
                        break;
                    case Rgb:
                        r = row[x * 3]; g = row[x * 3 + 1]; b = row[x * 3 + 2];
                        if (r == keyR && g == keyG && b == keyB) a = 0;
                        break;
                    case Rgba:
                        r = row[x * 4]; g = row[x * 4 + 1]; b = row[x * 4 + 2]; a = row[x * 4 + 3];
                        break;
                    default:
                        // Only palette pictures get here, and DecodeOrThrow has already refused
                        // those without a palette.
                        var index = PaletteIndex(row, x, bitDepth);
                        // An index past the palette is a damaged file; show it as transparent black.
                        if (index * 3 + 2 >= palette!.Length) { r = g = b = 0; a = 0; break; }
                        r = palette[index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2];
                        // The transparency chunk may be shorter than the palette; the remaining
                        // entries stay opaque.
                        if (transparency is not null && index < transparency.Length) a = transparency[index];
                        break;
                }
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
        }
        return rgba;
    }

    private static int PaletteIndex(ReadOnlySpan<byte> row, int x, int bitDepth)
    {
        if (bitDepth == 8) return row[x];
        var perByte = 8 / bitDepth;
        // The leftmost pixel sits in the highest bits. At 2 bits, x = 5 is the second pixel of
        // byte 1, so the shift is 8 - 2 * 2 = 4; a byte of 0xE4 then gives 0xE, and the mask 3
        // leaves 2.
        var shift = 8 - bitDepth * (x % perByte + 1);
        return (row[x / perByte] >> shift) & ((1 << bitDepth) - 1);
    }
}

/// <summary>The CRC-32 that PNG chunks carry.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        // The table advances the CRC a whole byte at a time instead of bit by bit.
        foreach (var value in data) crc = Table[(crc ^ value) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Bits leave at the low end, so the polynomial is in its bit-reversed form. For n =
            // 128, seven shifts give 1 and the eighth step gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
