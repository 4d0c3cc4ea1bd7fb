/*
 * Checks picture encoding and resizing on RGBA buffers built in memory: noise goes through the PNG
 * encoder and decoder and must return byte for byte, and a single-colour picture is shrunk or
 * enlarged and checked at each pixel.
 */
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;

namespace Overcity.Engine.Tests.Storage;

public class PictureFilesTests
{
    [Fact]
    public void A_picture_written_as_png_reads_back_the_same()
    {
        var rgba = new byte[5 * 3 * 4];
        // The fixed seed repeats the same noise on each run, alpha bytes included.
        new Random(3).NextBytes(rgba);
        var back = PictureFiles.DecodePng(PictureFiles.EncodePng(new Picture(5, 3, rgba)), "p", out var problem);
        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.Equal(rgba, back!.Rgba);
    }

    [Theory]
    [InlineData(400, 300, 200, 200)]
    [InlineData(3, 2, 12, 8)]
    public void Resizing_keeps_a_flat_colour_flat(int w, int h, int tw, int th)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 10; rgba[i + 1] = 200; rgba[i + 2] = 90; rgba[i + 3] = 255; }
        // 400×300 to 200×200 shrinks unevenly, by 2 across and 1.5 down; 3×2 to 12×8 enlarges by
        // 4.
        var r = PictureFiles.Resize(new Picture(w, h, rgba), tw, th);
        Assert.Equal((tw, th), (r.Width, r.Height));
        for (int i = 0; i < r.Rgba.Length; i += 4) Assert.Equal((10, 200, 90, 255), (r.Rgba[i], r.Rgba[i + 1], r.Rgba[i + 2], r.Rgba[i + 3]));
    }
}
