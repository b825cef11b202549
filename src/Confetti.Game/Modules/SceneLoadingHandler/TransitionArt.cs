using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>
/// The overlays' pictures, painted once per world into small textures in the house style: flat party colours with a
/// soft gradient, one highlight upper left, plum outlines.
/// </summary>
public sealed class TransitionArt
{
    public static readonly Color Outline = Color.FromHex("#3B2348");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color[] Party =
    [
        Color.FromHex("#FF5A8A"), Color.FromHex("#FFC93C"), Color.FromHex("#3DDC97"), Color.FromHex("#4CC9F0"),
        Color.FromHex("#9D4EDD"), Color.FromHex("#FF9F1C"), Color.FromHex("#2EC4B6"), Color.FromHex("#E8364F"),
    ];

    readonly Dictionary<string, Sprite> _cache = new();

    public static TransitionArt Of(World world)
    {
        var a = world.GetService<TransitionArt>();
        if (a == null) { a = new TransitionArt(); world.SetService(a); }
        return a;
    }

    public Sprite Balloon(Color c) => Cached("balloon" + c, () => PaintBalloon(c));
    public Sprite Stripe(Color c) => Cached("stripe" + c, () => PaintStripe(c));
    public Sprite Plain => Cached("plain", () => PaintPlain());
    public Sprite Pennant(Color c) => Cached("pennant" + c, () => PaintPennant(c));

    Sprite Cached(string key, Func<Texture2D> paint)
    {
        if (_cache.TryGetValue(key, out var s)) return s;
        var tex = paint();
        tex.Name = key;
        return _cache[key] = Sprite.FromTexture(tex, key);
    }

    static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);
    static Color Darker(Color c, float t) => Color.Lerp(c, Outline, t);

    static void Blend(Texture2D tex, int x, int y, Color c)
    {
        if (c.A <= 0) return;
        var d = tex.GetPixel(x, y);
        float a = c.A + d.A * (1 - c.A);
        if (a <= 0) return;
        tex.SetPixel(x, y, new Color(
            (c.R * c.A + d.R * d.A * (1 - c.A)) / a,
            (c.G * c.A + d.G * d.A * (1 - c.A)) / a,
            (c.B * c.A + d.B * d.A * (1 - c.A)) / a, a));
    }

    /// <summary>A balloon 128 × 176 px (y up): body, knot, highlight, plum outline, a short string.</summary>
    static Texture2D PaintBalloon(Color c)
    {
        const int W = 128, H = 176;
        var tex = new Texture2D(W, H);
        float cx = 64, cy = 104, rx = 54, ry = 64, stroke = 4f;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            // String: a gentle curve below the knot.
            float sx = cx + 6 * MathF.Sin((py - 10) / 14f);
            if (py < 36 && MathF.Abs(px - sx) < 1.6f) Blend(tex, x, y, Outline.WithAlpha(0.8f));
            // Knot: a small triangle under the body.
            float ky = py - 34;
            if (ky >= 0 && ky < 10 && MathF.Abs(px - cx) < 4 + ky * 0.6f)
                Blend(tex, x, y, MathF.Abs(px - cx) > 2.4f + ky * 0.6f ? Outline : Darker(c, 0.15f));
            // Body: signed distance to the ellipse, anti-aliased over a pixel.
            float nx = (px - cx) / rx, ny = (py - cy) / ry;
            float r = MathF.Sqrt(nx * nx + ny * ny);
            float dist = (r - 1) * MathF.Min(rx, ry);
            if (dist > 0.5f) continue;
            float cover = Math.Clamp(0.5f - dist, 0, 1);
            Color fill;
            if (dist > -stroke) fill = Outline;
            else
            {
                // Light from the upper left.
                float shade = Math.Clamp(0.5f + 0.5f * (-nx * 0.6f + ny * 0.8f), 0, 1);
                fill = Color.Lerp(Darker(c, 0.18f), Lighter(c, 0.25f), shade);
                float hx = (px - (cx - 20)) / 12f, hy = (py - (cy + 26)) / 20f;
                if (hx * hx + hy * hy < 1) fill = Color.Lerp(fill, Color.White, 0.3f);
            }
            Blend(tex, x, y, fill.WithAlpha(cover));
        }
        return tex;
    }

    /// <summary>A curtain stripe 64 × 256 px: colour with a soft vertical sheen and plum edges.</summary>
    static Texture2D PaintStripe(Color c)
    {
        const int W = 64, H = 256;
        var tex = new Texture2D(W, H);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float u = (x + 0.5f) / W;
            float fold = 0.5f + 0.5f * MathF.Cos((u - 0.3f) * MathF.PI * 1.4f);
            var fill = Color.Lerp(Darker(c, 0.12f), Lighter(c, 0.22f), fold);
            // Confetti dots, two per row band, offset band to band.
            float band = MathF.Floor(y / 40f);
            float dx = x - (band % 2 == 0 ? 20 : 44), dy = y - (band * 40 + 20);
            if (dx * dx + dy * dy < 36) fill = Color.Lerp(fill, Color.White, 0.45f);
            if (x < 3 || x >= W - 3) fill = Outline;
            tex.SetPixel(x, y, fill);
        }
        return tex;
    }

    /// <summary>A bunting flag 64 × 80 px pointing down, hung from its top edge.</summary>
    static Texture2D PaintPennant(Color c)
    {
        const int W = 64, H = 80;
        var tex = new Texture2D(W, H);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float fromTop = H - (y + 0.5f);
            float half = (W / 2f - 2) * (1 - fromTop / (H - 4));
            float d = MathF.Abs(x + 0.5f - W / 2f);
            if (fromTop > H - 4 || d > half + 0.5f) continue;
            var fill = d > half - 3.5f || fromTop < 4 ? Outline : Color.Lerp(c, Color.White, x < W / 2 ? 0.2f : 0f);
            Blend(tex, x, y, fill.WithAlpha(Math.Clamp(half + 0.5f - d, 0, 1)));
        }
        return tex;
    }

    static Texture2D PaintPlain()
    {
        var tex = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.White);
        return tex;
    }
}

/// <summary>Keeps a persistent overlay over whatever the current main camera looks at.</summary>
public sealed class FollowMainCamera : Behaviour
{
    protected override void OnEnabled() => Snap();
    protected override void OnLateFrame() => Snap();

    public void Snap()
    {
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        var p = cam.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, Transform.Position.Z);
        // Drawn for a 16:9 view: grown to cover a wider or taller one whole.
        float h = cam.ViewHalfHeight * 2f, w = h * cam.Aspect;
        float k = MathF.Max(1f, MathF.Max(w / CurtainTransition.ScreenWidth, h / CurtainTransition.ScreenHeight));
        if (Transform.LocalScale.X != k) Transform.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
