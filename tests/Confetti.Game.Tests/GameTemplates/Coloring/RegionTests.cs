/*
 * Checks how a page's light pixels are grouped into regions, using small drawn pictures, real page
 * art and random noise. Page turns text rows into pixels, RegionMap classifies them and collects
 * the regions, and Sets turns these into index sets. For art and noise, the sets must equal those
 * of LiteralRegions, a plain queue fill used as the reference. Seed rounding and the colour
 * filter's tolerance are tested beside them.
 */
using System.Numerics;
using Confetti.Bench;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Platform.Assets;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Coloring;

public class RegionTests
{
    const uint L = 0xFFFFFFFF, D = 0xFF000000;

    /// <summary>A picture from rows written top row first, '#' dark and '.' light.</summary>
    static (uint[] Px, int W, int H) Page(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var px = new uint[w * h];
        // Row 0 of the pixel array is the bottom of the picture, so the text rows are stored in
        // reverse: in a five-row picture the first string becomes y = 4.
        for (int r = 0; r < h; r++) for (int x = 0; x < w; x++) px[(h - 1 - r) * w + x] = rows[r][x] == '#' ? D : L;
        return (px, w, h);
    }

    static List<HashSet<int>> Sets(RegionMap map) => map.Regions.Select(m => m.WhitePixelsList().ToHashSet()).ToList();

    [Fact]
    public void Regions_touching_only_at_a_corner_stay_apart_and_a_lone_light_pixel_joins_none()
    {
        var (px, w, h) = Page(
            "..#####",
            "..#####",
            "##..###",
            "##..#.#",
            "#######");
        // The two squares meet only at the corner between (1, 3) and (2, 2), so joining diagonally
        // would give one region of eight. The light pixel at (5, 1) has no light neighbour and
        // stays without a region.
        var map = RegionMap.Classify(px, w, h, PixelTest.RedAbove50).FindAll();
        Assert.Equal(2, map.Regions.Count);
        Assert.Equal([4, 4], map.Regions.Select(r => r.PixelCount));
        Assert.Equal(-1, map.RegionAt(5, 1));
        // Listed by their lowest index: the lower square first.
        Assert.Equal(new PixelPoint(2, 1), map.Regions[0].BottomLeft);
    }

    [Theory]
    [InlineData(50, 255, 255, false)]
    [InlineData(51, 0, 0, true)]
    [InlineData(0, 0, 255, false)]
    [InlineData(255, 0, 0, true)]
    public void Light_is_read_from_the_red_byte_alone(byte r, byte g, byte b, bool light)
    {
        // Four equal pixels are used because a lone light pixel forms no region, so a 1x1 picture
        // would report zero even for a light colour.
        var px = Enumerable.Repeat(PackedColor.FromBytes(r, g, b, 255), 4).ToArray();
        var map = RegionMap.Classify(px, 2, 2, PixelTest.RedAbove50).FindAll();
        Assert.Equal(light ? 1 : 0, map.Regions.Count);
    }

    [Fact]
    public void Seeds_take_their_start_pixel_whatever_it_is_and_share_what_is_visited()
    {
        var (px, w, h) = Page(
            "...#...",
            "...#...",
            "...#...");
        var map = RegionMap.Classify(px, w, h, PixelTest.RedAbove50);
        var onLine = map.FillFrom(3, 1);          // a dark seed joins both sides through its neighbours
        // The page has 21 pixels, 3 of them dark. The fill takes the 18 light ones and the dark
        // seed itself, but not the dark pixels above and below it.
        Assert.Equal(19, onLine.PixelCount);
        var again = map.FillFrom(0, 0);           // already taken
        Assert.Equal(0, again.PixelCount);
        Assert.True(map.FillFrom(9, 9).IsNone);   // outside the page
    }

    [Theory]
    [InlineData(2.5f, 1024 + 2)]
    [InlineData(3.5f, 1024 + 4)]
    [InlineData(-2.5f, 1024 - 2)]
    public void Seed_offsets_round_halves_to_even(float pixels, int expected)
    {
        // The offset is counted from the page centre, 2048 / 2 = 1024, after scaling by 100 pixels
        // per unit.
        var (x, _) = PageBuilder.SeedPixel(new Vector2(pixels / 100f, 0), 100f, 2048, 2048);
        Assert.Equal(expected, x);
    }

    [Fact]
    public void The_colour_filter_keeps_strictly_within_tolerance_and_tolerance_zero_keeps_nothing()
    {
        var t = new Texture2D(3, 1);
        t.Packed[0] = PackedColor.FromBytes(255, 255, 255, 255);
        // Against white, 56 differs by 199 and passes a tolerance of 200. The next pixel's red
        // differs by exactly 200 and is cleared to 0, although its green and blue are well within.
        t.Packed[1] = PackedColor.FromBytes(56, 56, 56, 255);
        t.Packed[2] = PackedColor.FromBytes(55, 200, 200, 255);
        // At tolerance zero even pure white is dropped, since its difference of 0 is not below 0.
        using (var none = new FilterTexture(t, Color.White, 0)) Assert.All(none.GetTexture().Packed.ToArray(), p => Assert.Equal(0u, p));
        using var light = new FilterTexture(t, Color.White, 200);
        Assert.Equal([t.Packed[0], t.Packed[1], 0u], light.GetTexture().Packed.ToArray());
    }

    public static TheoryData<string> PageFiles => new() { "page_birthday_cake", "page_party_room", "page_kitten" };

    [Theory]
    [MemberData(nameof(PageFiles))]
    public void Regions_are_those_of_the_plain_queue_fill_on_real_pages(string page)
    {
        var content = ContentLocator.Find();
        using var art = SvgArt.Load(Path.Combine(content, "Sprites", "Coloring", page + ".svg"), null)!;
        var t = art.Rasterise(512, 512)!;
        var literal = LiteralRegions.FindAll(t.Packed, 512, 512);
        var map = RegionMap.Classify(t, PixelTest.RedAbove50).FindAll();
        // Guards against a comparison that passes because the art came out blank or nearly so.
        Assert.True(literal.Count > 5, $"{page}: {literal.Count} regions");
        Assert.Equal(literal.Count, map.Regions.Count);
        var sets = Sets(map);
        // Regions are compared by position in the list, so both their order and their pixels must
        // agree.
        for (int k = 0; k < literal.Count; k++) Assert.True(literal[k].Set.SetEquals(sets[k]), $"{page}: region {k} differs");
    }

    [Fact]
    public void Regions_are_those_of_the_plain_queue_fill_on_random_noise()
    {
        // The fixed seed repeats the same noise on each run, and unequal sides would expose a
        // mix-up of width and height.
        var rng = new Random(5);
        int w = 97, h = 61;
        var px = new uint[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = rng.Next(100) < 58 ? L : D;
        var literal = LiteralRegions.FindAll(px, w, h);
        var sets = Sets(RegionMap.Classify(px, w, h, PixelTest.RedAbove50).FindAll());
        Assert.Equal(literal.Count, sets.Count);
        for (int k = 0; k < literal.Count; k++) Assert.True(literal[k].Set.SetEquals(sets[k]), $"region {k} differs");
    }
}
