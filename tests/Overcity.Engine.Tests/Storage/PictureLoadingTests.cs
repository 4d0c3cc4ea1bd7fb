/*
 * Writes small PNG files into a temporary content root and checks what Resources.LoadPicture makes
 * of them. Make builds each good file and its expected RGBA side by side from the same samples, so
 * the expected pixels owe nothing to the decoder. Broken files come from changing such a PNG or
 * from giving PngWriter settings the loader refuses. Resources.ContentRoot is static: the
 * constructor points it at the folder, and Dispose puts the old value back.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

[Collection(PreferenceStoreCollection.Name)]
public sealed class PictureLoadingTests : IDisposable
{
    /// <summary>
    /// Seven pixels do not fill whole bytes at 1, 2 or 4 bits each (7, 14 and 28 bits), so the
    /// padding at the end of a row is tested too; unequal sides expose a swapped width and height.
    /// </summary>
    private const int Width = 7, Height = 6;
    private readonly TempFolder content = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test changes it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;

    public PictureLoadingTests() => Resources.ContentRoot = content.Path;

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        content.Dispose();
    }

    public enum Kind { Grey, GreyAlpha, Rgb, Rgba, RgbWithKeyColour, Palette8, Palette4WithAlpha, Palette2, Palette1 }

    [Theory]
    [InlineData(Kind.Grey)]
    [InlineData(Kind.GreyAlpha)]
    [InlineData(Kind.Rgb)]
    [InlineData(Kind.Rgba)]
    [InlineData(Kind.RgbWithKeyColour)]
    [InlineData(Kind.Palette8)]
    [InlineData(Kind.Palette4WithAlpha)]
    [InlineData(Kind.Palette2)]
    [InlineData(Kind.Palette1)]
    public void Pictures_decode_to_the_pixels_they_hold(Kind kind)
    {
        var (png, expected) = Make(kind);
        File.WriteAllBytes(content.File("icon.png"), png);

        var picture = Resources.LoadPicture("icon");

        Assert.NotNull(picture);
        Assert.Equal((Width, Height, "icon"), (picture.Width, picture.Height, picture.Name));
        Assert.Equal(expected, picture.Rgba);
    }

    /// <summary>
    /// Pairs a damage name with a fragment of the message it must cause. The switch in the test
    /// sends unlisted names to its missing-palette arm, so a new kind of damage needs its own arm.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not a png", "not a PNG file" },
        { "bad crc", "damaged \"IDAT\" chunk" },
        { "cut short", "ends early" },
        { "interlaced", "interlaced" },
        { "16-bit", "16-bit samples" },
        { "missing palette", "palette is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_picture_that_cannot_be_decoded_gives_null_and_says_why(string damage, string reason)
    {
        var (png, _) = Make(Kind.Rgba);
        // RGB with 16-bit samples takes 3 * 2 = 6 bytes a pixel; zeros will do, because the
        // picture is refused.
        var rows = Enumerable.Range(0, Height).Select(_ => new byte[Width * 6]).ToArray();
        // A PNG ends with a 12-byte IEND chunk, and the 4-byte checksum of IDAT stands before it.
        // Going back 30 bytes therefore hits IDAT's data, and cutting 20 removes IEND, that
        // checksum and four bytes of data.
        png = damage switch
        {
            "not a png" => "GIF89a, surely not a PNG at all"u8.ToArray(),
            "bad crc" => Flip(png, png.Length - 30),
            "cut short" => png[..(png.Length - 20)],
            "interlaced" => PngWriter.Write(Width, Height, 6, 8, Rows(Width * 4), interlace: 1),
            "16-bit" => PngWriter.Write(Width, Height, 2, 16, rows),
            _ => PngWriter.Write(Width, Height, 3, 8, Rows(Width)),
        };
        File.WriteAllBytes(content.File("broken.png"), png);
        using var expected = ErrorWatch.ExpectErrors("[Resources] Cannot decode");
        using var capture = Log.Capture();

        Assert.Null(Resources.LoadPicture("broken"));

        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Resources] Cannot decode picture \"broken\": ", line.Message);
        Assert.Contains(reason, line.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[][] Rows(int bytesPerRow) =>
        Enumerable.Range(0, Height).Select(y => Enumerable.Range(0, bytesPerRow).Select(x => (byte)(x * 37 + y * 91 + 11)).ToArray()).ToArray();

    /// <summary>A picture of the given kind and the RGBA it must decode to.</summary>
    private static (byte[] Png, byte[] Rgba) Make(Kind kind)
    {
        var rgba = new byte[Width * Height * 4];
        void Put(int x, int y, int r, int g, int b, int a)
        {
            // Four bytes a pixel, row by row: (2, 1) starts at (1 * 7 + 2) * 4 = 36.
            var o = (y * Width + x) * 4;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
        }
        int Sample(int x, int y, int channel) => (x * 37 + y * 91 + channel * 53 + 11) & 0xFF;

        switch (kind)
        {
            case Kind.Grey or Kind.GreyAlpha or Kind.Rgb or Kind.Rgba or Kind.RgbWithKeyColour:
            {
                var channels = kind switch { Kind.Grey => 1, Kind.GreyAlpha => 2, Kind.Rgba => 4, _ => 3 };
                // These are PNG's colour types; a picture with a key colour is plain RGB, type 2,
                // since the key travels in a chunk of its own.
                var type = kind switch { Kind.Grey => 0, Kind.GreyAlpha => 4, Kind.Rgba => 6, _ => 2 };
                var rows = new byte[Height][];
                for (var y = 0; y < Height; y++)
                {
                    rows[y] = new byte[Width * channels];
                    for (var x = 0; x < Width; x++)
                    {
                        for (var c = 0; c < channels; c++) rows[y][x * channels + c] = (byte)Sample(x, y, c);
                        var s = rows[y].AsSpan(x * channels);
                        switch (channels)
                        {
                            case 1: Put(x, y, s[0], s[0], s[0], 255); break;
                            case 2: Put(x, y, s[0], s[0], s[0], s[1]); break;
                            case 3: Put(x, y, s[0], s[1], s[2], 255); break;
                            default: Put(x, y, s[0], s[1], s[2], s[3]); break;
                        }
                    }
                }
                byte[]? key = null;
                if (kind == Kind.RgbWithKeyColour)
                {
                    // The colour of pixel (2, 1) is declared transparent.
                    int r = Sample(2, 1, 0), g = Sample(2, 1, 1), b = Sample(2, 1, 2);
                    // PNG stores the key as two bytes a channel, high byte first, even for 8-bit
                    // samples. Pixel (2, 1) holds 176, 229 and 282 & 0xFF = 26, which gives 0,
                    // 176, 0, 229, 0, 26.
                    key = [0, (byte)r, 0, (byte)g, 0, (byte)b];
                    // The key names a colour, not a place, so each pixel that matches it must turn
                    // transparent.
                    for (var y = 0; y < Height; y++)
                        for (var x = 0; x < Width; x++)
                            if (Sample(x, y, 0) == r && Sample(x, y, 1) == g && Sample(x, y, 2) == b) rgba[(y * Width + x) * 4 + 3] = 0;
                }
                return (PngWriter.Write(Width, Height, type, 8, rows, transparency: key), rgba);
            }
            default:
            {
                var depth = kind switch { Kind.Palette8 => 8, Kind.Palette4WithAlpha => 4, Kind.Palette2 => 2, _ => 1 };
                var colours = 1 << depth;
                var palette = new byte[colours * 3];
                for (var i = 0; i < palette.Length; i++) palette[i] = (byte)(i * 29 + 5);
                // Covers four of the 16 colours. PNG treats the entries past the end as opaque, so
                // index 1 gets 128 and index 5 gets 255.
                byte[]? alpha = kind == Kind.Palette4WithAlpha ? [0, 128, 255, 64] : null;
                var rows = new byte[Height][];
                for (var y = 0; y < Height; y++)
                {
                    // Rounds up to whole bytes: at 4 bits a row takes (28 + 7) / 8 = 4, at 2 bits
                    // (14 + 7) / 8 = 2.
                    rows[y] = new byte[(Width * depth + 7) / 8];
                    for (var x = 0; x < Width; x++)
                    {
                        var index = Sample(x, y, 0) % colours;
                        var bit = x * depth;
                        // The leftmost pixel takes the highest bits, and OR keeps its neighbours
                        // in the same byte. At 4 bits in row 0, x = 2 has index 5 and shift 4, x =
                        // 3 has index 10 and shift 0, so byte 1 becomes 0x5A.
                        rows[y][bit / 8] |= (byte)(index << (8 - depth - bit % 8));
                        var a = alpha is not null && index < alpha.Length ? alpha[index] : 255;
                        Put(x, y, palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
                    }
                }
                return (PngWriter.Write(Width, Height, 3, depth, rows, palette, alpha), rgba);
            }
        }
    }
}
