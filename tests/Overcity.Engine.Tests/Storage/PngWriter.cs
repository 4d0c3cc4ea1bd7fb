/*
 * Builds a whole PNG in memory so that tests can compare a decoder's output with rows they already
 * know. Write filters the given rows, compresses them and frames the result as chunks through
 * Chunk, which closes each one with a checksum from Crc. The rows must arrive packed as PNG stores
 * them, since samples are filtered as bytes and never repacked.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Overcity.Engine.Tests.Storage;

/// <summary>Writes small PNG files for the decoder tests, using every row filter in turn.</summary>
internal static class PngWriter
{
    public static byte[] Write(int width, int height, int colourType, int bitDepth, byte[][] rows,
        byte[]? palette = null, byte[]? transparency = null, int interlace = 0)
    {
        // Samples per pixel times depth gives the distance back to the matching byte of the pixel
        // to the left: 16-bit RGB is 48 bits, so 6 bytes. Depths below a byte come out as 0 and
        // are raised to 1.
        var bitsPerPixel = bitDepth * colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = Math.Max(1, bitsPerPixel / 8);
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Rows 0 to 4 use filters 0 to 4 and row 5 starts again, so an image needs five rows
            // to cover them all.
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            var row = rows[y];
            var above = y > 0 ? rows[y - 1] : new byte[row.Length];
            for (var x = 0; x < row.Length; x++)
            {
                // Neighbours outside the image count as 0. They come from the unfiltered rows,
                // because a decoder predicts from bytes it has already restored.
                int a = x >= stride ? row[x - stride] : 0, b = above[x], c = x >= stride ? above[x - stride] : 0;
                var predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps modulo 256: 3 minus 5 is stored as 254, and adding 5 back gives
                // 3.
                raw.WriteByte((byte)(row[x] - predictor));
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must finish before
        // the bytes are taken below.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zlib);

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colourType;
        header[12] = (byte)interlace;
        Chunk(png, "IHDR", header);
        if (palette is not null) Chunk(png, "PLTE", palette);
        if (transparency is not null) Chunk(png, "tRNS", transparency);
        // Split the pixel data over two chunks, as encoders may.
        var data = compressed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a=10, b=20,
        // c=15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        png.Write(crc);
    }

    // Bit by bit, unlike the decoder's table, so a shared mistake is unlikely.
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var value in bytes)
        {
            crc ^= value;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // applied only when a 1 is shifted out.
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
