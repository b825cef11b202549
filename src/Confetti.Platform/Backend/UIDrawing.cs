/*
 * Turns the world's UI draw list into raylib calls. The renderer calls Build once a frame, then
 * Draw once for each region to redraw, so Draw only reads the list and may run several times, or
 * not at all, on the same items. Draw expects the frame's texture mode, premultiplied blending and
 * the renderer's scissor to be set already. Items are painted in list order, and clip items change
 * the scissor for those after them. Sprites get their textures from the renderer, and fonts come
 * from its font store.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;
using Raylib_cs;

namespace Confetti.Platform.Backend;

/// <summary>Draws the UI's draw list (in design pixels, top left origin) with its nested clip rectangles.</summary>
internal sealed class UIDrawing(RaylibRenderer owner)
{
    readonly List<UIDrawItem> _ui = new();
    /// <summary>
    /// Holds clips already cut by their parents, so the top one is exactly the active scissor.
    /// Raylib keeps a single scissor rectangle, so the nesting lives here.
    /// </summary>
    readonly Stack<Rectangle> _clips = new();
    readonly UIShine _shine = new();

    public void Dispose() => _shine.Dispose();

    /// <summary>The items <see cref="Build"/> listed.</summary>
    public List<UIDrawItem> Items => _ui;

    /// <summary>Lists this frame's items; none when the world has no UI or its list failed.</summary>
    public void Build(World world)
    {
        // Cleared before the service lookup, so a world without UI gives an empty list rather than
        // last frame's items.
        _ui.Clear();
        var source = world.GetService<IUIDrawSource>();
        if (source == null) return;
        // A list that failed halfway is dropped whole, and the rest of the frame still draws.
        try { source.BuildDrawList(world, _ui); }
        catch (Exception e) { world.Log.Error($"UI draw list failed: {e.Message}"); _ui.Clear(); }
    }

    /// <summary>Draws the built items; their clips stay inside the renderer's own (the part of the frame redrawn).</summary>
    public void Draw()
    {
        _clips.Clear();
        for (int i = 0; i < _ui.Count; i++) DrawItem(_ui[i]);
        // Pushes left without a pop would otherwise keep clipping whatever the renderer draws
        // after the UI.
        if (_clips.Count > 0) owner.RestoreClip();
    }

    /// <summary>
    /// The distance from the top left of a size to its anchor point. Subtracting the text's from
    /// the box's places the text: centred, 80 wide in 200, it starts at 100 - 40 = 60.
    /// </summary>
    internal static Vector2 AlignOffset(TextAlign a, Vector2 size)
    {
        float fx = a switch { TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0.5f };
        float fy = a switch { TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f, TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f, _ => 0.5f };
        return new Vector2(size.X * fx, size.Y * fy);
    }

    void DrawItem(in UIDrawItem item)
    {
        switch (item.Kind)
        {
            case UIDrawKind.Rect:
                if (item.Color.A > 0)
                    Raylib.DrawRectanglePro(new Rectangle(item.Position.X + item.Pivot.X * item.Size.X, item.Position.Y + item.Pivot.Y * item.Size.Y, item.Size.X, item.Size.Y),
                        item.Pivot * item.Size, item.Rotation, RaylibGpu.Premultiplied(item.Color));
                break;
            case UIDrawKind.Sprite: DrawSprite(item); break;
            case UIDrawKind.Text: DrawText(item); break;
            case UIDrawKind.PushClip:
            {
                var r = new Rectangle(item.Position.X, item.Position.Y, item.Size.X, item.Size.Y);
                // Only the outermost clip is cut by the redrawn region; deeper ones inherit that
                // cut through their parent.
                if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
                else if (owner.Clip is { } c) r = Intersect(r, new Rectangle(c.X0, c.Y0, c.Width, c.Height));
                _clips.Push(r);
                Raylib.EndScissorMode();
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                break;
            }
            case UIDrawKind.PopClip:
                // A pop without a push is ignored.
                if (_clips.Count == 0) break;
                _clips.Pop();
                Raylib.EndScissorMode();
                if (_clips.Count > 0)
                {
                    var r = _clips.Peek();
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                else owner.RestoreClip();
                break;
        }
    }

    /// <summary>
    /// Rectangles that don't meet give zero size, not a negative one: 0..10 with 20..30 gives x 20,
    /// width 0.
    /// </summary>
    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawSprite(in UIDrawItem item)
    {
        var sprite = item.Sprite;
        if (sprite == null || item.Color.A <= 0) return;
        var pos = item.Position;
        var size = item.Size;
        if (item.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            // The smaller ratio fits both sides: a 200x100 sprite in a 100x100 box gets 0.5 and
            // becomes 100x50. The spare 50 is shared out by the pivot, so the pivot point stays
            // where it was in the box.
            float s = MathF.Min(size.X / sprite.Width, size.Y / sprite.Height);
            var fitted = new Vector2(sprite.Width * s, sprite.Height * s);
            pos += (size - fitted) * item.Pivot;
            size = fitted;
        }
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var c = RaylibGpu.Premultiplied(item.Color);
        var origin = item.Pivot * size;
        var b = item.SliceBorder;
        if (b != Vector4.Zero)
        {
            var tex = owner.TextureFor(sprite, sprite.Width, sprite.Height);
            if (tex == null) return;
            // Borders are in the sprite's own units, while its texture may be rasterised at
            // another width. A 64 wide sprite on a 128 wide texture gives 2, so a border of 10
            // covers 20 texels.
            float k = tex.Width / MathF.Max(1f, sprite.Width);
            DrawNinePatch(tex, new Vector4(b.X * k, b.Y * k, b.Z * k, b.W * k), b, pos + origin, size, origin, item.Rotation, c);
            return;
        }
        var t = owner.TextureFor(sprite, size.X, size.Y);
        if (t == null) return;
        // A fill strictly between 0 and 1 cuts source and destination alike, so the picture is
        // cropped from the right, not squeezed: 0.25 of 200 shows the left 50. The origin still
        // comes from the full size, which keeps the pivot in place.
        float fill = item.Fill <= 0 || item.Fill >= 1 ? 1f : item.Fill;
        var src = new Rectangle(0, 0, t.Width * fill, -t.Height);
        var dst = new Rectangle(pos.X + origin.X, pos.Y + origin.Y, size.X * fill, size.Y);
        Raylib.DrawTexturePro(t.Texture, src, dst, origin, item.Rotation, c);
        if (item.Material is { Shader: Graphics.Material.ShineShader } m)
            _shine.Draw(t.Texture, src, dst, origin, item.Rotation, c, m.GetFloat(Graphics.Material.ShineLocation));
    }

    /// <summary>
    /// Nine pieces: corners keep their size, edges stretch one way, the centre both. Drawn piece by piece because our
    /// textures are bottom row first, which raylib's own n-patch does not flip. <paramref name="texBorder"/> is in
    /// texture pixels, <paramref name="border"/> on screen, both left, bottom, right, top.
    /// </summary>
    static void DrawNinePatch(GpuTexture tex, Vector4 texBorder, Vector4 border, Vector2 pivot, Vector2 size, Vector2 origin, float rotation, Raylib_cs.Color c)
    {
        // Borders wider than the box shrink to fit, as raylib's do.
        float sx = border.X + border.Z > size.X ? size.X / (border.X + border.Z) : 1f;
        // Borders of 30 and 30 in a height of 40 scale by 2/3 to 20 each, leaving no centre. Only
        // the screen borders shrink, so the corner art is squeezed rather than cut.
        float sy = border.Y + border.W > size.Y ? size.Y / (border.Y + border.W) : 1f;
        Span<float> dx = [0, border.X * sx, size.X - border.Z * sx, size.X];
        Span<float> dy = [0, border.W * sy, size.Y - border.Y * sy, size.Y];        // screen y down: top first
        Span<float> tx = [0, texBorder.X, tex.Width - texBorder.Z, tex.Width];
        Span<float> ty = [tex.Height, tex.Height - texBorder.W, texBorder.Y, 0];   // texture rows: top is the last
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            float sw = tx[i + 1] - tx[i], sh = ty[j + 1] - ty[j];
            // Drops bands with no area on screen or in the texture, such as those of a zero
            // border. Texture rows run downwards here, so a usable height is negative.
            if (w <= 0 || h <= 0 || sw <= 0 || sh >= 0) continue;
            var src = new Rectangle(tx[i], ty[j + 1], sw, sh);   // negative height: sampled bottom-up, drawn upright
            // Every piece is placed at the same pivot and shifted through its origin, so the nine
            // rotate as one picture. With an origin of 50, a piece at 90 gets -40 and starts 40
            // right of the pivot.
            var corner = new Vector2(dx[i], dy[j]);
            Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(pivot.X, pivot.Y, w, h), origin - corner, rotation, c);
        }
    }

    void DrawText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0 || item.FontSize < 1) return;
        var font = owner.Fonts.Get(item.Font, item.FontSize);
        var measured = Raylib.MeasureTextEx(font, item.Text, item.FontSize, RaylibFonts.Spacing);
        var inBox = AlignOffset(item.Align, item.Size) - AlignOffset(item.Align, measured);
        var pivot = item.Position + item.Pivot * item.Size;
        // Rotation turns about the box's pivot, not the text's. Unrotated, the text's top left
        // lands at Position plus inBox; text larger than its box makes inBox negative or zero and
        // spills over.
        var origin = item.Pivot * item.Size - inBox;
        Raylib.DrawTextPro(font, item.Text, pivot, origin, item.Rotation, item.FontSize, RaylibFonts.Spacing, RaylibGpu.Premultiplied(item.Color));
    }
}
