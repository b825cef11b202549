/*
 * Checks how Texture2D stores its pixels and how the headless renderer uploads and frees textures.
 * PageOnScreen shows one texture through a camera, so a host step draws it and sends what is
 * dirty. The tests then read two renderer figures: PixelsUploaded, a running total, and
 * TexturesAlive. An upload needs a step to show up, while Dispose lowers the live count at once.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void Pixels_are_kept_premultiplied_bottom_row_first_and_read_back_straight()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(1, 0, new Color(1, 0, 0, 0.5f));
        t.SetPixel(2, 1, Color.Blue);

        // Alpha 0.5 × 255 = 127.5 is stored as 128, and full red multiplied by that alpha becomes
        // 128 as well.
        Assert.Equal(PackedColor.FromBytes(128, 0, 0, 128), t.Row(0)[1]);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, t.Pixels[4..8]);           // what the GPU is sent, as it is
        Assert.Equal(PackedColor.FromBytes(0, 0, 255, 255), t.Packed[3 + 2]);  // row 1 follows row 0
        // Reading divides the alpha out again: red is 128 / 128 = 1. Alpha comes back as 128 /
        // 255, about 0.502, hence the rounding.
        var back = t.GetPixel(1, 0);
        Assert.Equal((1f, 0.5f), (back.R, MathF.Round(back.A, 2)));
        Assert.Equal(Color.Clear, t.GetPixel(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Row(2));
    }

    static (HeadlessHost Host, Texture2D Page) PageOnScreen(int size)
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Main Camera").AddComponent<Camera>();
        var page = new Texture2D(size, size, name: "page");
        host.World.CreateObject("Page").AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(page));
        return (host, page);
    }

    [Fact]
    public void An_upload_sends_only_the_rectangle_marked_dirty()
    {
        var (host, page) = PageOnScreen(2048);
        host.Step();
        Assert.Equal(2048L * 2048, host.Renderer.PixelsUploaded);   // the first upload is the whole page

        // Takes the difference around one step, because the counter is never reset between
        // changes.
        long Sent(Action change)
        {
            long before = host.Renderer.PixelsUploaded;
            change();
            host.Step();
            return host.Renderer.PixelsUploaded - before;
        }
        Assert.Equal(0, Sent(() => { }));
        Assert.Equal(64 * 64, Sent(() =>
        {
            for (int y = 100; y < 164; y++) page.Row(y).Slice(300, 64).Fill(0xFF0000FF);
            // The texture cannot notice writes made through a span, so the caller has to name the
            // rectangle it touched.
            page.MarkDirty(new PixelRect(300, 100, 64, 64));
        }));
        // Two strokes in one frame: their union goes, once.
        Assert.Equal(20 * 20, Sent(() => { page.SetPixel(10, 10, Color.Red); page.SetPixel(29, 29, Color.Red); }));
        // Clipped to the page.
        Assert.Equal(8 * 8, Sent(() => page.MarkDirty(new PixelRect(2040, 2040, 64, 64))));
        // A 64-wide rectangle starting at -70 ends at -6, wholly off the page, so nothing is left
        // to send.
        Assert.Equal(0, Sent(() => page.MarkDirty(new PixelRect(-70, 5, 64, 64))));
        Assert.Equal(2048L * 2048, Sent(() => page.MarkDirty()));
    }

    /// <summary>Makes a picture and a render target of its own each time its scene is built, as a photo or a reveal would.</summary>
    sealed class MakesTextures : Behaviour
    {
        protected internal override void OnCreated()
        {
            // Own ties the texture to this component, so it is freed when the scene that holds the
            // component goes.
            var tex = Own(new Texture2D(32, 32));
            var target = Own(new RenderTarget(64, 64));
            SceneObject.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.FromTexture(tex));
            World.CreateObject("Target Camera").AddComponent<Camera>(c => c.TargetTexture = target);
        }
    }

    [Fact]
    public void Textures_made_at_run_time_go_with_their_owner_so_scene_changes_do_not_pile_them_up()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Scenes.Register(0, "A", _ => w.CreateObject("Maker").AddComponent<MakesTextures>());
        w.Scenes.Register(1, "B", _ => w.CreateObject("Maker").AddComponent<MakesTextures>());
        var alive = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            w.Scenes.LoadSceneNow(i % 2);
            host.StepFrames(2);
            alive.Add(host.Renderer.TexturesAlive);
        }
        // Each scene makes one picture and one camera target. A count that climbs past 2 would
        // mean an earlier scene's textures outlived it.
        Assert.All(alive, n => Assert.Equal(2, n));
    }

    [Fact]
    public void A_disposed_texture_or_target_is_freed_at_once_and_never_uploaded_again()
    {
        var (host, page) = PageOnScreen(16);
        var target = new RenderTarget(32, 32);
        host.World.CreateObject("Target Camera").AddComponent<Camera>(c => c.TargetTexture = target);
        host.Step();
        Assert.Equal(2, host.Renderer.TexturesAlive);

        page.Dispose();
        Assert.Equal(1, host.Renderer.TexturesAlive);   // before any frame
        target.Dispose();
        Assert.Equal(0, host.Renderer.TexturesAlive);
        // Marking a disposed page dirty must not throw, nor bring the texture back in the frames
        // that follow, although the sprite still refers to it.
        page.MarkDirty();
        host.StepFrames(3);
        Assert.Equal(0, host.Renderer.TexturesAlive);
        page.Dispose();   // twice is harmless
    }
}
