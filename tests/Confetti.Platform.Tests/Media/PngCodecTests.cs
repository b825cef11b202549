/*
 * Checks PngCodec by round-tripping a tiny texture, by feeding it bytes and paths that hold no
 * picture, and by saving over an existing file. TwoRows supplies a texture whose two rows differ,
 * and SkiaSharp reads the encoded bytes as an independent witness of row order. Without that
 * second reader, a codec that flipped rows both ways would still pass its own round trip.
 */
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;
using SkiaSharp;

namespace Confetti.Platform.Tests.Media;

public class PngCodecTests
{
    static Texture2D TwoRows()
    {
        // Row 0 is the bottom row: red along the bottom, translucent blue along the top.
        var t = new Texture2D(3, 2);
        for (int x = 0; x < 3; x++)
        {
            t.SetPixel(x, 0, Color.FromBytes(255, 0, 0));
            t.SetPixel(x, 1, Color.FromBytes(0, 0, 255, 128));
        }
        // One pixel with three unequal channels makes the top row uneven, so the full pixel
        // comparison notices shuffled columns.
        t.SetPixel(2, 1, Color.FromBytes(10, 200, 30, 255));
        return t;
    }

    [Fact]
    public void Round_trip_keeps_pixels_and_puts_row_zero_at_the_bottom_of_the_file()
    {
        var original = TwoRows();
        var png = PngCodec.Encode(original);

        // Any other reader sees the top row first: it must be the blue one.
        using var bitmap = SKBitmap.Decode(png);
        // Skia counts y downward, so its row 0 is texture row 1.
        Assert.Equal(new SKColor(0, 0, 255, 128), bitmap.GetPixel(0, 0));
        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(0, 1));

        var back = PngCodec.Decode(png);
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);
    }

    /// <summary>
    /// No bytes at all, the first four PNG signature bytes followed by junk, and bytes without a
    /// signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Decode_of_bytes_that_are_not_a_picture_is_null(byte[] bytes) => Assert.Null(PngCodec.Decode(bytes));

    [Fact]
    public void Load_of_a_missing_or_broken_file_logs_one_line_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("confetti-png").FullName;
        var broken = Path.Combine(dir, "broken.png");
        File.WriteAllBytes(broken, [1, 2, 3]);
        var log = new EngineLog { Sink = null };

        Assert.Null(PngCodec.Load(broken, log));
        Assert.Null(PngCodec.Load(Path.Combine(dir, "missing.png"), log));

        // Each failed load adds exactly one line, in call order.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("broken.png", log.Lines[0].Text);
        Assert.Contains("missing.png", log.Lines[1].Text);
    }

    [Fact]
    public void Save_replaces_the_file_whole()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("confetti-png").FullName, "shot.png");
        File.WriteAllText(path, "old contents that are longer than nothing");
        PngCodec.Save(TwoRows(), path);
        Assert.Equal(TwoRows().Pixels, PngCodec.Decode(File.ReadAllBytes(path))!.Pixels);
        // A temporary file left beside the target would make this count two.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
