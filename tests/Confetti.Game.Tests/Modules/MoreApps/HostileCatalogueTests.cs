/*
 * Runs the game against good and damaged catalogues served by a loopback PromoServer, then checks
 * the links shown, the stored version, the log and the files on disk. The PromoRun constructor
 * performs the whole catalogue check, so routes must be in place before it is called and the
 * assertions after it read a settled result. The test of failed updates makes two runs over one
 * data folder, so the second starts with the cache the first one filled. Bomb, with its helpers
 * Chunk, BigEndian and Crc32, assembles by hand a PNG that is small in bytes but huge in claimed
 * pixels.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Confetti.Game.Modules;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.Modules.MoreApps;

/// <summary>The catalogue against a hostile or broken server: nothing it sends names a file, runs, or costs the last good cache.</summary>
public class HostileCatalogueTests
{
    /// <summary>
    /// Icons sit on promo.test because ToLoopback throws for any other host; the store links use a
    /// host it would refuse.
    /// </summary>
    const string IconA = "https://promo.test/icons/cake.png", IconB = "https://promo.test/icons/maze.png", IconC = "https://promo.test/icons/new.png";
    const string StoreA = "https://store.example.org/cake", StoreB = "https://store.example.org/maze", StoreC = "https://store.example.org/new";
    /// <summary>
    /// Each icon is one flat colour, so the single middle pixel read by CachedIcon tells which
    /// picture was stored.
    /// </summary>
    static readonly Color Red = Color.FromHex("#E8364F"), Blue = Color.FromHex("#4895EF");

    /// <summary>Every file of a run's data folder outside the catalogue's cache, the settings and the configuration.</summary>
    static string[] StrayFiles(PromoRun run) =>
        Directory.GetFiles(run.DataRoot, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(run.Cache + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                        && Path.GetDirectoryName(f) != run.DataRoot)
            .ToArray();

    /// <summary>
    /// On Unix .NET parses "/games/cake" as an absolute file: address, so a check for absoluteness
    /// alone would let it pass. The last address is absolute and https but holds a raw space.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/games/cake")]
    [InlineData("store/cake")]
    [InlineData("http://store.example.org/cake")]
    [InlineData("https://store.example.org/a b")]
    public void A_store_link_that_is_not_an_absolute_https_address_drops_its_game(string store)
    {
        using var server = new PromoServer();
        // The bad entry still gets a valid icon that the server would deliver, so only its store
        // link can cause the drop.
        server.Publish("v1", (IconA, store, Red), (IconB, StoreB, Blue));
        var run = new PromoRun(server);
        Assert.Equal([StoreB], run.ShownLinks);
        Assert.Equal(1, run.Logged("More app 0 dropped: storeLink"));
        // Zero hits show that the link was judged before any download: the dropped game's icon was
        // never requested.
        Assert.Equal(0, server.Hits(PromoServer.PathOf(IconA)));
    }

    /// <summary>
    /// An address may contain climbing segments and still be kept, as long as it is a well-formed
    /// https address; what matters then is the name its file gets.
    /// </summary>
    [Theory]
    [InlineData("https://promo.test/x/../../../../evil.png", true)]
    [InlineData("https://promo.test/x/..\\..\\evil.png", false)]
    [InlineData("https://promo.test/c:/evil.png", true)]
    [InlineData("https://promo.test/icon.png?name=../../../evil.png", true)]
    [InlineData("https://promo.test/icon.png?name=..%2F..%2Fevil.png", true)]
    [InlineData("http://promo.test/icon.png", false)]
    [InlineData("file:///tmp/icon.png", false)]
    [InlineData("icons/cake.png", false)]
    public void An_icon_address_never_names_a_file_outside_the_cache(string image, bool kept)
    {
        using var server = new PromoServer();
        // The routes are set one by one because Publish calls PathOf on each icon, and new Uri
        // throws on the relative "icons/cake.png".
        server.Serve(PromoServer.VersionPath, "v1");
        server.Serve(PromoServer.CataloguePath, PromoServer.Catalogue((image, StoreA), (IconB, StoreB)));
        // The route key is the path after Uri has collapsed the dot segments:
        // "/x/../../../../evil.png" is served as "/evil.png".
        if (kept) server.Serve(PromoServer.PathOf(image), PromoServer.Picture(32, 32, Red));
        server.Serve(PromoServer.PathOf(IconB), PromoServer.Picture(32, 32, Blue));
        var run = new PromoRun(server);
        Assert.Equal(kept ? [StoreA, StoreB] : [StoreB], run.ShownLinks);
        if (kept) Assert.Equal(Red, run.CachedIcon(image).Colour);
        else Assert.Equal(1, run.Logged("More app 0 dropped: imageLink"));
        Assert.Empty(StrayFiles(run));
        // The whole file name must match: 32 lowercase hex digits and ".png", or the catalogue's
        // own name. No piece of the address can therefore show up in it.
        Assert.All(Directory.GetFiles(run.Cache), f => Assert.Matches("^([0-9a-f]{32}\\.png|Zorvel-Quendy_Android\\.json)$", Path.GetFileName(f)));
    }

    /// <summary>What goes wrong with the update, and the words of the log line that says why.</summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "icon of 50 MB, announced", "is too big (52428800 bytes, at most 2097152)" },
        { "icon of 50 MB, streamed", "is too big (more than 2097152 bytes)" },
        { "catalogue of 50 MB", "is too big (more than 1048576 bytes)" },
        { "icon of 30000 x 30000 pixels", "claims 30000 × 30000 pixels" },
        { "icon cut short", "new.png failed:" },
        { "catalogue cut short", "Zorvel-Quendy_Android.json failed:" },
        { "icon missing", "new.png answered 404" },
        { "icon not a picture", "new.png is no picture" },
        { "catalogue without games", "More apps in catalogue: 0" },
        { "catalogue not JSON", "Exception caught: catalogue not valid JSON" },
        { "server stalls", "took longer than 0.5 s" },
        { "disk full", "No space left on device" },
    };

    /// <summary>
    /// The first string of a row picks the damage in the switch below, the second must appear in
    /// exactly one log line of the second run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_failed_update_keeps_and_shows_the_last_complete_cache(string breakage, string why)
    {
        using var server = new PromoServer();
        server.Publish("v1", (IconA, StoreA, Red), (IconB, StoreB, Blue));
        var first = new PromoRun(server);
        // Sorted, because GetFiles promises no order and the contents are compared position by
        // position with those after the second run.
        var before = Directory.GetFiles(first.Cache).Order().Select(File.ReadAllBytes).ToArray();

        // Version 2 keeps the first game and swaps the second, so a half-applied update would show
        // in both the links and the files.
        server.Publish("v2", (IconA, StoreA, Red), (IconC, StoreC, Blue));
        string icon = PromoServer.PathOf(IconC), catalogue = PromoServer.CataloguePath;
        Action<MoreAppsHandler>? configure = null;
        // Serve replaces the route Publish has just set, so one answer is damaged and the rest of
        // v2 stays good. A row without a matching case would leave v2 whole, and the assertion on
        // the links would fail.
        switch (breakage)
        {
            // 50 << 20 is 52428800, the size the log line quotes, known here from the
            // Content-Length header.
            case "icon of 50 MB, announced": server.Serve(icon, PromoServer.Huge(50 << 20, announced: true)); break;
            // A chunked body announces no length, so the limit can only be noticed while reading,
            // and the log says "more than" instead of a size.
            case "icon of 50 MB, streamed": server.Serve(icon, PromoServer.Huge(50 << 20, announced: false)); break;
            case "catalogue of 50 MB": server.Serve(catalogue, PromoServer.Huge(50 << 20, announced: false)); break;
            case "icon of 30000 x 30000 pixels":
                var bomb = Bomb(30000, 30000);
                // Small on the wire, a readable header: refused for what it would become, not for being broken.
                Assert.True(bomb.Length < MoreAppsHandler.MaxIconBytes);
                Assert.Equal((30000, 30000), Confetti.Platform.Media.PngCodec.SizeOf(bomb));
                server.Serve(icon, bomb);
                break;
            case "icon cut short": server.Serve(icon, PromoServer.CutShort(PromoServer.Picture(200, 200, Blue))); break;
            // The body ends before its announced length, so the expected log line reports a failed
            // transfer, not invalid JSON.
            case "catalogue cut short": server.Serve(catalogue, PromoServer.CutShort(Encoding.UTF8.GetBytes(PromoServer.Catalogue((IconC, StoreC))))); break;
            case "icon missing": server.Serve(icon, r => { r.StatusCode = 404; r.Close(); return Task.CompletedTask; }); break;
            // This goes out with the default status 200, so only the content can give it away.
            case "icon not a picture": server.Serve(icon, "<html>not found</html>"); break;
            // Valid JSON with an empty list counts as a failed update too: the old games stay.
            case "catalogue without games": server.Serve(catalogue, "{ \"moreApps\": [] }"); break;
            case "catalogue not JSON": server.Serve(catalogue, "{ \"moreApps\": [ {"); break;
            case "server stalls":
                // Ten of 1000 announced bytes arrive and then nothing for 5 s, so the 0.5 s limit
                // set below runs out long before the server aborts.
                server.Serve(icon, async r => { r.ContentLength64 = 1000; await r.OutputStream.WriteAsync(new byte[10]); await Task.Delay(5000); r.Abort(); });
                configure = h => h.requestTimeoutSeconds = 0.5f;
                break;
            // The server's answers stay good here; the replaced writeFile makes the handler's own
            // write throw. The first run has already filled the cache with the normal one.
            case "disk full": configure = h => h.writeFile = (_, _) => throw new IOException("No space left on device"); break;
        }
        // Reusing the first run's data folder is what gives this run a v1 cache and a stored
        // version to fall back on.
        var second = new PromoRun(server, first.DataRoot, configure: configure);

        Assert.Equal([StoreA, StoreB], second.ShownLinks);
        Assert.Equal("v1", second.StoredVersion);
        Assert.Equal(before, Directory.GetFiles(second.Cache).Order().Select(File.ReadAllBytes).ToArray());
        // The staging folder may outlive the settled check for a moment, so frames are stepped for
        // up to 5 s until it is gone.
        Assert.True(second.Until(() => !Directory.Exists(second.Cache + ".download"), 5), "the staged download was left behind");
        Assert.Equal(1, second.Logged(why));
    }

    [Fact]
    public void A_failed_first_download_shows_nothing_and_stores_no_version()
    {
        using var server = new PromoServer();
        server.Publish("v1", (IconA, StoreA, Red), (IconB, StoreB, Blue));
        // Only the second icon breaks. The first can arrive whole, yet nothing of the set may be
        // shown or kept.
        server.Serve(PromoServer.PathOf(IconB), PromoServer.CutShort(PromoServer.Picture(100, 100, Blue)));
        var run = new PromoRun(server);
        Assert.Empty(run.ShownLinks);
        Assert.Equal("", run.StoredVersion);
        Assert.Equal(1, run.Logged("Failed to download " + IconB));
        // The cache folder itself must be missing, not merely empty.
        Assert.False(Directory.Exists(run.Cache));
    }

    /// <summary>A small PNG whose header claims a picture of <paramref name="w"/> × <paramref name="h"/> pixels, its rows all zero.</summary>
    static byte[] Bomb(int w, int h)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // IHDR holds width, height, bit depth, colour type, compression, filter and interlace; the
        // last four stay zero, which makes the picture greyscale and not interlaced.
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        header[8] = 1; // one bit a pixel, grey: the smallest file for the most pixels
        Chunk(png, "IHDR", header);
        var rows = new MemoryStream();
        // The block must close before rows is read, since disposing the ZLibStream writes the last
        // compressed bytes and the checksum.
        using (var z = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One filter byte, then eight pixels to a byte, rounded up: 30000 pixels give 1 + 3750
            // = 3751 bytes. Writing the same row h times avoids holding about 112 MB in memory.
            var row = new byte[1 + (w + 7) / 8];
            for (int y = 0; y < h; y++) z.Write(row);
        }
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. IEND thus has length 0
    /// but a CRC over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, data.Length);
        s.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Writes the highest byte first, as PNG requires: 30000 is 0x7530 and becomes 00 00 75 30.
    /// </summary>
    static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, starting from all
    /// ones and inverted at the end. For the bare type "IEND" it gives 0xAE426082.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
