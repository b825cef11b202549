/*
 * Checks the on-disk cache of rasterised pictures, which stores PNG bytes under a key and a pixel
 * size. Each test takes a cache in a fresh temporary folder from Fixture, in some cases damages
 * what is on disk, and then goes through the cache's own calls again. Whatever stands in the way,
 * a read gives null instead of throwing and a later write succeeds.
 */
using Confetti.Platform.Assets;
using Confetti.Platform.Graphics;
using Confetti.Platform.Media;

namespace Confetti.Platform.Tests.Assets;

public class RasterCacheTests
{
    static (RasterCache Cache, byte[] Png) Fixture()
    {
        var cache = new RasterCache(Directory.CreateTempSubdirectory("confetti-cache").FullName);
        var tex = new Texture2D(8, 4);
        tex.SetPixel(1, 1, Color.Red);
        return (cache, PngCodec.Encode(tex));
    }

    [Fact]
    public void Stores_and_reads_back_by_key_and_size()
    {
        var (cache, png) = Fixture();
        Assert.True(cache.IsEmpty);
        Assert.Null(cache.Read("k", 8, 4));
        cache.Write("k", 8, 4, png);
        Assert.False(cache.IsEmpty);
        Assert.Equal(png, cache.Read("k", 8, 4));
        // The same key at another size is a separate entry, even with the same proportions.
        Assert.Null(cache.Read("k", 16, 8));
        Assert.Null(cache.Read("other", 8, 4));
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped bit", "wrong size", "not png", "empty", "a folder", "a link to a folder" };

    /// <summary>
    /// "wrong size" is a valid PNG of 4 x 8 where 8 x 4 is expected, so the cache has to compare
    /// dimensions as well as decode. The two folder cases and "empty" share the empty array, but
    /// only "empty" writes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_reads_as_a_miss_and_is_removed_so_it_gets_rewritten(string damage)
    {
        var (cache, png) = Fixture();
        var bad = damage switch
        {
            "truncated" => png[..^5],
            "flipped bit" => FlipBit(png, png.Length / 2),
            "wrong size" => PngCodec.Encode(new Texture2D(4, 8)),
            "not png" => "definitely not a picture"u8.ToArray(),
            _ => [],
        };
        var path = cache.PathFor("k", 8, 4);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var elsewhere = Directory.CreateTempSubdirectory("confetti-elsewhere").FullName;
        File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "not the cache's");
        if (damage == "a folder") Directory.CreateDirectory(Path.Combine(path, "inside"));
        else if (damage == "a link to a folder") Directory.CreateSymbolicLink(path, elsewhere);
        else File.WriteAllBytes(path, bad);

        Assert.Null(cache.Read("k", 8, 4));
        Assert.False(File.Exists(path) || Directory.Exists(path));
        // Removing a link must take away the link itself and leave the folder it points to
        // untouched.
        Assert.True(File.Exists(Path.Combine(elsewhere, "keep.txt")));
        cache.Write("k", 8, 4, png);
        Assert.Equal(png, cache.Read("k", 8, 4));
    }

    [Fact]
    public void A_folder_where_a_marker_or_the_cache_itself_belongs_is_cleared_by_the_next_write()
    {
        var (cache, png) = Fixture();
        Directory.CreateDirectory(Path.Combine(cache.Directory, "key.ok", "inside"));
        cache.MarkGood("key");
        Assert.True(cache.IsKnownGood("key"));

        // This works only if MarkGood replaced the folder with a file. The marker must go first,
        // because the next call deletes only an empty folder.
        File.Delete(Path.Combine(cache.Directory, "key.ok"));
        System.IO.Directory.Delete(cache.Directory);
        File.WriteAllText(cache.Directory, "a file where the folder goes");
        cache.Write("k", 8, 4, png);
        Assert.Equal(png, cache.Read("k", 8, 4));
    }

    static byte[] FlipBit(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    [Fact]
    public void Keys_follow_the_content_bytes()
    {
        Assert.Equal(RasterCache.KeyOf("<svg/>"u8), RasterCache.KeyOf("<svg/>"u8));
        Assert.NotEqual(RasterCache.KeyOf("<svg/>"u8), RasterCache.KeyOf("<svg />"u8));
        // Art made from text has the key of that text's UTF-8 bytes, so both ways lead to the same
        // cache entry.
        Assert.Equal(SvgArt.FromText("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>")!.CacheKey,
            RasterCache.KeyOf("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>"u8));
    }
}
