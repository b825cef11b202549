/*
 * Runs the catalogue download against a local server and checks when the network is used and when
 * the cache is enough. The server publishes a version with its games, and each PromoRun plays one
 * start of the game; a second run on the first one's data folder plays a restart. The links shown,
 * the cached files and the server's hit counts tell together which way a run went.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.Modules.MoreApps;

/// <summary>The catalogue of our other games against a real server on the loopback address: the good paths.</summary>
public class CatalogueDownloadTests
{
    const string IconA = "https://promo.test/icons/cake.png", IconB = "https://promo.test/icons/maze.png";
    const string StoreA = "https://store.example.org/cake", StoreB = "https://store.example.org/maze";
    /// <summary>
    /// Each game has an icon of one plain colour, which survives resampling and so tells whose icon
    /// a cached file holds.
    /// </summary>
    static readonly Color Red = Color.FromHex("#E8364F"), Blue = Color.FromHex("#4895EF");

    /// <summary>
    /// The caller owns the server and has to dispose it.
    /// </summary>
    static PromoServer TwoGames(string version = "v1")
    {
        var server = new PromoServer();
        server.Publish(version, (IconA, StoreA, Red), (IconB, StoreB, Blue));
        return server;
    }

    [Fact]
    public void First_run_downloads_everything_and_stores_the_version_a_second_run_downloads_nothing()
    {
        using var server = TwoGames();
        var first = new PromoRun(server);
        Assert.Equal([StoreA, StoreB], first.ShownLinks);
        Assert.Equal("v1", first.StoredVersion);
        Assert.Equal(1, first.Logged("Latest version: v1"));
        Assert.Equal(1, first.Logged("Downloading more apps"));
        // Icons are resampled to one size and stored as PNG under names the network did not choose.
        Assert.Equal((Red, 256, 256), first.CachedIcon(IconA));
        Assert.Equal((Blue, 256, 256), first.CachedIcon(IconB));
        Assert.DoesNotContain(Directory.GetFiles(first.Cache), f => f.EndsWith("cake.png", StringComparison.Ordinal));
        // The working folder beside the cache must not outlive a completed download.
        Assert.False(Directory.Exists(first.Cache + ".download"));

        // Drops the counts of the first run, so the numbers below belong to the second alone.
        server.ForgetHits();
        var second = new PromoRun(server, first.DataRoot);
        Assert.Equal([StoreA, StoreB], second.ShownLinks);
        Assert.Equal(1, server.Hits(PromoServer.VersionPath));
        // One hit in total, and that was the version: neither the catalogue nor an icon was asked
        // for.
        Assert.Equal(1, server.AllHits);
    }

    [Fact]
    public void One_icon_missing_from_the_cache_fetches_the_whole_catalogue_again()
    {
        using var server = TwoGames();
        var first = new PromoRun(server);
        // The version stays v1 on both sides, so a matching version alone must not pass for a
        // complete cache.
        File.Delete(Path.Combine(first.Cache, MoreAppsHandler.IconFileName(IconB)));
        server.ForgetHits();
        var second = new PromoRun(server, first.DataRoot);
        Assert.Equal([StoreA, StoreB], second.ShownLinks);
        Assert.Equal(1, server.Hits(PromoServer.CataloguePath));
        // This icon was still in the cache and is fetched all the same: the repair takes the whole
        // catalogue, not the single file.
        Assert.Equal(1, server.Hits(PromoServer.PathOf(IconA)));
        Assert.Equal(1, server.Hits(PromoServer.PathOf(IconB)));
    }

    [Fact]
    public void A_new_version_replaces_the_cache_whole()
    {
        using var server = TwoGames();
        var first = new PromoRun(server);
        const string IconC = "https://promo.test/icons/fish.png", StoreC = "https://store.example.org/fish";
        server.Publish("v2", (IconC, StoreC, Blue));
        var second = new PromoRun(server, first.DataRoot);
        Assert.Equal([StoreC], second.ShownLinks);
        Assert.Equal("v2", second.StoredVersion);
        // The old icons went with the old catalogue.
        Assert.Equal(2, Directory.GetFiles(second.Cache).Length);
    }

    [Fact]
    public void Two_games_whose_icons_share_a_file_name_keep_their_own_icons()
    {
        using var server = new PromoServer();
        server.Publish("v1", ("https://promo.test/a/icon.png", StoreA, Red), ("https://promo.test/b/icon.png", StoreB, Blue));
        var run = new PromoRun(server);
        // Both addresses end in icon.png, so a cache name made from the last part alone would let
        // the second icon overwrite the first.
        Assert.Equal([StoreA, StoreB], run.ShownLinks);
        Assert.Equal(Red, run.CachedIcon("https://promo.test/a/icon.png").Colour);
        Assert.Equal(Blue, run.CachedIcon("https://promo.test/b/icon.png").Colour);
    }

    [Fact]
    public void Offline_with_a_complete_cache_shows_the_cache()
    {
        string data;
        // Only the data folder leaves this block; the server is gone before the next run starts.
        using (var server = TwoGames()) data = new PromoRun(server).DataRoot;
        var offline = new PromoRun(null, data);
        Assert.Equal(1, offline.Logged("Version check failed"));
        // A failed version check is logged and the stored catalogue is shown as it is.
        Assert.Equal([StoreA, StoreB], offline.ShownLinks);
    }

    [Fact]
    public void No_host_configured_fetches_nothing_and_shows_nothing()
    {
        using var server = TwoGames();
        // The server is up, but the configuration names no host, so a single hit would mean that
        // the address came from elsewhere.
        var run = new PromoRun(server, config: "{}");
        Assert.False(run.Handler.CanShowMoreApps);
        Assert.Equal(0, server.AllHits);
        Assert.False(run.Host.World.FindObject("MoreAppsStrip")!.ActiveSelf);
    }
}
