using System.Numerics;
using Confetti.Platform.Backend;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using Texture2D = Confetti.Platform.Graphics.Texture2D;

namespace Confetti.Bench;

/// <summary>
/// Masks and render targets on the real renderer, under a display:
/// mask_cutoff_edge_x = where a mask whose alpha climbs from 0 to 1 across x 540..740 starts to show (its cut-off is
/// 0.5, so 640 is right; the raw alpha would show from 540 on, faded);
/// mask_region_share = pixels the demo scene's masked run is composited over / the frame's pixels;
/// target_kept_strokes = dots still on a target after a camera that keeps its contents drew one a frame for 3 frames
/// (3 is right; a target cleared every frame holds 1), and how many of them a sprite showing the target puts on screen;
/// raster_cache_kept = vector rasters kept (the demo's among them) after one drawing grew through 40 sizes with the
/// cache bounded to 16.
/// </summary>
public static class DrawChecksBench
{
    public static int Run()
    {
        if (!EngineLoop.HasDisplay())
        {
            Console.Error.WriteLine("draw-checks bench: no display found (set DISPLAY or run under Xvfb)");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Confetti draw checks");
        var fonts = new RaylibFonts(ContentLocator.Find(), new EngineLog { Sink = null });
        var renderer = new RaylibRenderer(fonts);

        var world = new World(3) { Renderer = renderer };
        world.Log.Sink = null;
        world.CreateObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.White);
        var ramp = new Texture2D(200, 100);
        for (int y = 0; y < 100; y++)
        for (int x = 0; x < 200; x++)
            ramp.SetPixel(x, y, new Color(1, 1, 1, x / 199f));
        world.CreateObject("Ramp Mask").AddComponent<SpriteMask>(m => { m.Sprite = Sprite.FromTexture(ramp); m.AlphaCutoff = 0.5f; });
        var red = new Texture2D(1, 1);
        red.SetPixel(0, 0, Color.Red);
        world.CreateObject("Paper").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.FromTexture(red);
            r.Size = new Vector2(4, 2);
            r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        });
        Texture2D? shot = null;
        renderer.CaptureNextFrame(t => shot = t);
        world.Step(1 / 60f);
        int edge = -1;
        for (int x = 500; x < 780 && edge < 0; x++)
            if (shot!.GetPixel(x, 359).G < 0.5f) edge = x;
        Console.WriteLine($"mask_cutoff_edge_x={edge}");

        var demo = new World(4) { Renderer = renderer, ContentRoot = ContentLocator.Find() };
        demo.Log.Sink = null;
        demo.SetService<Confetti.Platform.UI.ITextMeasurer>(fonts);
        DemoScene.Register(demo.Scenes, 0);
        demo.Scenes.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) demo.Step(1 / 60f);
        Console.WriteLine($"mask_region_share={renderer.MaskPixelsComposited / (1280.0 * 720):F3}");

        var (kept, shown) = KeptStrokes(renderer);
        Console.WriteLine($"target_kept_strokes={kept} target_strokes_on_screen={shown}");

        Console.WriteLine($"raster_cache_kept={RastersKept(renderer, bound: 16)} raster_cache_bound=16");

        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    static (int Kept, int Shown) KeptStrokes(RaylibRenderer renderer)
    {
        var world = new World(5) { Renderer = renderer };
        world.Log.Sink = null;
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var target = new RenderTarget(300, 100);
        var cam = world.CreateObject("Canvas Camera");
        cam.Layer = 5;
        cam.AddComponent<Camera>(c => { c.TargetTexture = target; c.KeepContents = true; c.OrthographicSize = 0.5f; c.CullingMask = 1 << 5; c.BackgroundColor = Color.White; });
        var ink = new Texture2D(1, 1);
        ink.SetPixel(0, 0, Color.Black);
        var pen = world.CreateObject("Pen");
        pen.Layer = 5;
        pen.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.FromTexture(ink); r.Size = new Vector2(0.2f, 0.2f); });
        for (int i = 0; i < 3; i++)
        {
            pen.Transform.LocalPosition = new Vector3(-1f + i, -0.3f + 0.3f * i, 0);   // rising to the right
            if (i == 2) target.ReadBackRequested = true;
            world.Step(1 / 60f);
        }
        int kept = 0;
        for (int i = 0; i < 3; i++)
            if (target.ReadBack!.GetPixel(50 + i * 100, 20 + 30 * i).R < 0.5f) kept++;   // rows count up from the bottom

        // The target on screen at the origin, 300 × 100 pixels: its dots at x 540, 640, 740 of the 1280 × 720 frame, the
        // right way up.
        pen.SetActive(false);
        world.CreateObject("Photo").AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTarget(target));
        Texture2D? shot = null;
        renderer.CaptureNextFrame(t => shot = t);
        world.Step(1 / 60f);
        int shown = 0;
        for (int i = 0; i < 3; i++)
            if (shot!.GetPixel(540 + i * 100, 330 + 30 * i).R < 0.5f) shown++;
        target.Dispose();
        return (kept, shown);
    }

    static int RastersKept(RaylibRenderer renderer, int bound)
    {
        renderer.RasterCacheMaxCount = bound;
        var world = new World(6) { Renderer = renderer };
        world.Log.Sink = null;
        world.CreateObject("Main Camera").AddComponent<Camera>();
        var art = Confetti.Platform.Assets.SvgArt.FromText("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="5" fill="#FF5A8A"/></svg>""", "dot")!;
        var r = world.CreateObject("Growing").AddComponent<SpriteRenderer>(x => x.Sprite = new Sprite("dot", 10, 10) { Vector = art });
        for (int i = 0; i < 40; i++)
        {
            r.Size = new Vector2(0.4f + i * 0.33f);   // a new 32-pixel size bucket every step
            world.Step(1 / 60f);
        }
        return renderer.CachedVectorTextures;
    }
}
