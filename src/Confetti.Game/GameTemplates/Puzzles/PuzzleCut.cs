using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Puzzles;

/// <summary>One layer of a puzzle picture: a content sprite drawn into a rectangle given in picture pixels, top left.</summary>
public readonly record struct PictureLayer(string Path, int X, int Y, int Width, int Height);

/// <summary>
/// Puzzle pictures made from the art kit: a background with cast and props drawn over it, flattened into one
/// texture whose pixels the cutter can read. A part that cannot be drawn spoils the picture: null and a log line.
/// </summary>
public static class PuzzlePicture
{
    public static Texture2D? Compose(World world, string name, int width, int height, IReadOnlyList<PictureLayer> layers)
    {
        var canvas = new Texture2D(width, height, null, name);
        var dst = canvas.Packed;
        foreach (var l in layers)
        {
            var art = SpriteLibrary.Of(world).LoadSprite(l.Path)?.Vector as SvgArt;
            using var tex = art?.Rasterise(l.Width, l.Height);
            if (tex == null)
            {
                world.Log.Error($"Puzzle picture \"{name}\" has a part that could not be drawn: {l.Path}");
                canvas.Dispose();
                return null;
            }
            var src = tex.Packed;
            for (int row = 0; row < l.Height; row++)
            {
                // Rows run bottom first in both textures.
                int y = height - (l.Y + l.Height) + row;
                if (y < 0 || y >= height) continue;
                for (int col = 0; col < l.Width; col++)
                {
                    int x = l.X + col;
                    if (x < 0 || x >= width) continue;
                    ref uint d = ref dst[y * width + x];
                    d = Over(src[row * l.Width + col], d);
                }
            }
        }
        canvas.MarkDirty();
        return canvas;
    }

    /// <summary>Premultiplied source over destination.</summary>
    static uint Over(uint s, uint d)
    {
        uint sa = s >> 24;
        if (sa == 255) return s;
        if (sa == 0) return d;
        uint k = 255 - sa;
        uint r = (s & 0xFF) + ((d & 0xFF) * k + 127) / 255;
        uint g = ((s >> 8) & 0xFF) + (((d >> 8) & 0xFF) * k + 127) / 255;
        uint b = ((s >> 16) & 0xFF) + (((d >> 16) & 0xFF) * k + 127) / 255;
        uint a = sa + ((d >> 24) * k + 127) / 255;
        return Math.Min(r, 255) | Math.Min(g, 255) << 8 | Math.Min(b, 255) << 16 | Math.Min(a, 255) << 24;
    }
}

/// <summary>What one cut piece is: its picture, its faint outline for the board, and where its centre lies.</summary>
public sealed record CutPiece(int Column, int Row, Sprite Piece, Sprite Slot, Vector2 Centre);

/// <summary>
/// Cuts a picture into a grid of pieces, drawn from a distance field so the edges are smooth and the neighbours fit
/// exactly: a knob of one piece is the notch of the next. Without knobs the pieces are rounded strips or tiles.
/// Every texture made here belongs to <paramref name="owner"/>.
/// </summary>
public static class PuzzleCutter
{
    static readonly Vector3 Plum = new(0x3B, 0x23, 0x48);
    const float Outline = 3f;

    /// <param name="tabs">Picks each inner edge's knob direction (true: towards the higher column or row).</param>
    public static List<CutPiece> Cut(Component owner, Texture2D picture, int columns, int rows, float pixelsPerUnit, bool knobs, Func<bool> tabs, float cornerRadius = 14f)
    {
        int w = picture.Width, h = picture.Height;
        float cw = (float)w / columns, ch = (float)h / rows;
        float knob = knobs ? 0.2f * MathF.Min(cw, ch) : 0;
        // Knob directions: across each vertical inner edge (column c to c+1) and each horizontal one (row r to r+1).
        var across = new bool[Math.Max(columns - 1, 0), rows];
        var up = new bool[columns, Math.Max(rows - 1, 0)];
        for (int c = 0; c < columns - 1; c++) for (int r = 0; r < rows; r++) across[c, r] = tabs();
        for (int c = 0; c < columns; c++) for (int r = 0; r < rows - 1; r++) up[c, r] = tabs();
        int margin = (int)MathF.Ceiling(knob * 1.6f + Outline + 2);
        var pieces = new List<CutPiece>(columns * rows);
        var src = picture.Packed;
        var pictureHalf = new Vector2(w / 2f, h / 2f);
        // Rows count from the top, as a reader sees the picture; textures count from the bottom.
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int texRow = rows - 1 - r;
            var centre = new Vector2((c + 0.5f) * cw, (texRow + 0.5f) * ch);
            int x0 = (int)MathF.Floor(c * cw) - margin, y0 = (int)MathF.Floor(texRow * ch) - margin;
            int tw = (int)MathF.Ceiling(cw) + 2 * margin, th = (int)MathF.Ceiling(ch) + 2 * margin;
            // Knobs on the four sides: +1 pokes out of this piece, -1 is a neighbour's knob cut into it, 0 none.
            int right = c < columns - 1 ? (across[c, r] ? 1 : -1) : 0;
            int left = c > 0 ? (across[c - 1, r] ? -1 : 1) : 0;
            int above = r > 0 ? (up[c, r - 1] ? -1 : 1) : 0;
            int below = r < rows - 1 ? (up[c, r] ? 1 : -1) : 0;
            var piece = owner.Own(new Texture2D(tw, th, null, $"{picture.Name} piece {c},{r}"));
            var slot = owner.Own(new Texture2D(tw, th, null, $"{picture.Name} slot {c},{r}"));
            var pp = piece.Packed;
            var sp = slot.Packed;
            for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                var p = new Vector2(x0 + x + 0.5f, y0 + y + 0.5f);
                float d = knobs
                    ? Knobbed(p - centre, cw / 2, ch / 2, knob, right, left, above, below)
                    : RoundBox(p - centre, new Vector2(cw / 2 - 3, ch / 2 - 3), cornerRadius);
                // The picture's own outer corners are rounded too.
                if (knobs) d = MathF.Max(d, RoundBox(p - pictureHalf, pictureHalf - new Vector2(1), cornerRadius));
                float cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover <= 0) continue;
                int sx = Math.Clamp(x0 + x, 0, w - 1), sy = Math.Clamp(y0 + y, 0, h - 1);
                uint s = src[sy * w + sx];
                float line = Math.Clamp(d + Outline + 0.5f, 0, 1);
                pp[y * tw + x] = Shade(OnWhite(s), line, cover, 1f);
                // The slot: a faded picture to match against, inside a softer outline.
                sp[y * tw + x] = Shade(Faded(s), Math.Clamp(d + 2.5f, 0, 1), cover, 0.6f);
            }
            piece.MarkDirty();
            slot.MarkDirty();
            var offset = new Vector2(x0 + tw / 2f, y0 + th / 2f) - centre;
            var pivot = new Vector2(0.5f - offset.X / tw, 0.5f - offset.Y / th);
            var worldCentre = (centre - pictureHalf) / pixelsPerUnit;
            pieces.Add(new CutPiece(c, r,
                new Sprite(piece.Name, tw, th, pixelsPerUnit) { Texture = piece, Pivot = pivot },
                new Sprite(slot.Name, tw, th, pixelsPerUnit) { Texture = slot, Pivot = pivot },
                worldCentre));
        }
        return pieces;
    }

    /// <summary>The whole picture as one framed sprite (rounded, outlined): the finished puzzle.</summary>
    public static Sprite Framed(Component owner, Texture2D picture, float pixelsPerUnit, float cornerRadius = 14f) =>
        Cut(owner, picture, 1, 1, pixelsPerUnit, knobs: false, () => false, cornerRadius)[0].Piece;

    /// <summary>A premultiplied colour with a plum line blended over it, both cut to the shape's coverage.</summary>
    static uint Shade(Vector4 basePremul, float line, float cover, float lineAlpha)
    {
        var lineColour = new Vector4(Plum * lineAlpha, 255 * lineAlpha);
        var c = Vector4.Lerp(basePremul, lineColour, line) * cover;
        return (uint)c.X | (uint)c.Y << 8 | (uint)c.Z << 16 | (uint)c.W << 24;
    }

    /// <summary>The picture on paper white, so a transparent spot in it never makes a hole in a piece.</summary>
    static Vector4 OnWhite(uint s)
    {
        float keep = 255 - (s >> 24);
        return new Vector4((s & 0xFF) + keep, ((s >> 8) & 0xFF) + keep, ((s >> 16) & 0xFF) + keep, 255);
    }

    /// <summary>Pale and see-through: a hint of the picture on the board, far from the bright piece.</summary>
    static Vector4 Faded(uint s)
    {
        var c = OnWhite(s);
        float grey = (c.X + c.Y + c.Z) / 3;
        const float mix = 0.5f, alpha = 0.4f;
        var rgb = (new Vector3(c.X, c.Y, c.Z) * (1 - mix) + new Vector3(grey * mix)) * alpha;
        return new Vector4(rgb, 255 * alpha);
    }

    /// <summary>Signed distance to a cell with knobs out of and notches into its sides (negative inside).</summary>
    static float Knobbed(Vector2 p, float hx, float hy, float k, int right, int left, int above, int below)
    {
        float d = RoundBox(p, new Vector2(hx, hy), 0);
        d = Knob(d, p, new Vector2(hx, 0), new Vector2(1, 0), k, right);
        d = Knob(d, p, new Vector2(-hx, 0), new Vector2(-1, 0), k, left);
        d = Knob(d, p, new Vector2(0, hy), new Vector2(0, 1), k, above);
        d = Knob(d, p, new Vector2(0, -hy), new Vector2(0, -1), k, below);
        return d;
    }

    static float Knob(float d, Vector2 p, Vector2 edge, Vector2 outward, float k, int sign)
    {
        if (sign == 0) return d;
        float circle = Vector2.Distance(p, edge + outward * (0.6f * k * sign)) - k;
        return sign > 0 ? MathF.Min(d, circle) : MathF.Max(d, -circle);
    }

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
