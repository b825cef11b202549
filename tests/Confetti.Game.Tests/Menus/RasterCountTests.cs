using System.Numerics;
using Confetti.Game.Menus;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;
using Xunit.Abstractions;

namespace Confetti.Game.Tests.Menus;

public class RasterCountTests(ITestOutputHelper output)
{
    /// <summary>
    /// The categories pop in and breathe. Fed the sizes the screen draws its pictures at, frame by frame, the raster
    /// policy makes one raster per picture, where rasterising every size bucket passed made several for most.
    /// </summary>
    [Fact]
    public void The_category_screen_rasterises_each_picture_once_while_it_pops_in_and_breathes()
    {
        var app = new MenuApp();
        app.World.Scenes.LoadSceneNow(MenuSceneIndex.Selection);
        var source = app.World.GetService<IUIDrawSource>()!;
        var items = new List<UIDrawItem>();
        var sizes = new RasterSizes();
        var perBucket = new HashSet<(IVectorArt, int)>();
        var made = new Dictionary<IVectorArt, HashSet<int>>();
        for (int frame = 0; frame < 240; frame++)
        {
            app.Host.Step();
            items.Clear();
            source.BuildDrawList(app.World, items);
            sizes.Frame = frame;
            foreach (var item in items)
            {
                if (item.Kind != UIDrawKind.Sprite || item.Sprite?.Vector is not { } art) continue;
                float w = DrawnWidth(item);
                if (w < 0.5f) continue;
                perBucket.Add((art, RasterSizes.Bucket(w)));
                if (!made.TryGetValue(art, out var widths)) made[art] = widths = new HashSet<int>();
                widths.Add(sizes.WidthFor(art, art.Width, w, out _));
            }
        }
        output.WriteLine($"pictures={made.Count} rasters={sizes.Made} one_per_size_bucket={perBucket.Count}");
        Assert.True(made.Count >= 5, $"only {made.Count} pictures drawn");
        Assert.All(made, kv => Assert.True(kv.Value.Count == 1, $"{kv.Key.CacheKey}: rasterised at {string.Join(", ", kv.Value)}"));
        Assert.Equal(made.Count, sizes.Made);
    }

    /// <summary>The width the renderer draws a UI sprite at: its rectangle, fitted when it keeps its aspect.</summary>
    static float DrawnWidth(in UIDrawItem item)
    {
        var size = item.Size;
        var s = item.Sprite!;
        if (item.PreserveAspect && s.Width > 0 && s.Height > 0) size = new Vector2(s.Width, s.Height) * MathF.Min(size.X / s.Width, size.Y / s.Height);
        return size.X;
    }
}
