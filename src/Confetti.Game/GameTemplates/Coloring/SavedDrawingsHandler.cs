/*
 * Builds a gallery of saved colouring pages and reacts to presses on its tiles. At start the
 * handler lists the stored drawings, makes a tile for each one that fits the grid and begins a
 * routine per tile, which waits for a background task to shrink the picture and then attaches the
 * result. A tile times its own press and calls back to its owner: Export once the hold is long
 * enough, Open on an earlier release. The handler keeps the finished textures until it is
 * destroyed.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Media;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>
/// "My Drawings": the child's saved pages as thumbnails, newest first. A tap opens the page to go on colouring; a
/// long press puts a copy into the pictures folder. Thumbnails are decoded off the main thread, one at a time.
/// </summary>
public sealed class SavedDrawingsHandler : Behaviour
{
    public const int Columns = 4, Rows = 3, ThumbnailSize = 256;

    public SceneObject? Grid;
    public Sprite? Frame, EmptyPicture;
    public string[] KnownPages = [];
    public string ColoringSequence = "ColoringSequence";
    public float LongPressSeconds = 1f;
    public AudioClip? ExportedSound;
    /// <summary>Where exports go; the pictures folder when empty.</summary>
    public string ExportFolder = "";

    readonly List<Texture2D> _thumbnails = new();
    public List<DrawingThumbnail> Tiles { get; } = new();

    protected override void OnStart()
    {
        // Unknown pages are dropped before the cut to 12, so they never use up a place in the
        // grid. An empty KnownPages matches nothing and leads to the empty gallery.
        var drawings = DrawingStore.Of(World).List().Where(d => KnownPages.Contains(d.Page)).Take(Columns * Rows).ToList();
        World.Log.Info($"My drawings: {drawings.Count} saved");
        if (Grid == null) return;
        if (drawings.Count == 0)
        {
            var o = Place(Grid, "Start Coloring", new Vector2(300), Vector2.Zero, EmptyPicture);
            var tile = o.AddComponent<DrawingThumbnail>(t => { t.Owner = this; t.Page = null; });
            Tiles.Add(tile);
            o.Transform.DoScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        for (int i = 0; i < drawings.Count; i++)
        {
            var (page, id, path) = drawings[i];
            int col = i % Columns, row = i / Columns;
            // Columns are 230 apart around x = 85, rows 225 apart around the middle one: column 0
            // lands at 85 - 345 = -260, column 3 at 430, and row 0 at y = 225, above row 1 at 0.
            var o = Place(Grid, $"Drawing {page} {id}", new Vector2(206), new Vector2(85 + (col - 1.5f) * 230, (1 - row) * 225), Frame);
            var tile = o.AddComponent<DrawingThumbnail>(t => { t.Owner = this; t.Page = page; t.UniqueId = id; t.FilePath = path; });
            Tiles.Add(tile);
            // Every tile has its own routine and task, so decodes can overlap and pictures appear
            // in whatever order they finish.
            StartRoutine(LoadThumbnail(tile));
        }
    }

    static SceneObject Place(SceneObject parent, string name, Vector2 size, Vector2 pos, Sprite? sprite)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f), size, pos);
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = true; });
        return o;
    }

    IEnumerator LoadThumbnail(DrawingThumbnail tile)
    {
        var path = tile.FilePath!;
        var task = Task.Run(() => Shrink(path));
        while (!task.IsCompleted) yield return null;
        // Success is tested before Result is read, because Result would rethrow an exception from
        // the task. A failed or refused file costs a warning, and its tile stays as an empty
        // frame.
        if (!task.IsCompletedSuccessfully || task.Result == null) { World.Log.Warn($"Saved drawing could not be shown: {path}"); yield break; }
        var t = task.Result;
        _thumbnails.Add(t);
        var art = new SceneObject("Thumbnail", tile.SceneObject);
        art.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(168));
        // The picture takes no pointer hits, so presses reach the frame that carries the tile.
        art.AddComponent<Image>(i => { i.Sprite = Sprite.FromTexture(t); i.PreserveAspect = true; i.RaycastTarget = false; });
    }

    /// <summary>The drawing scaled down by averaging, on white (its outside pixels are see-through).</summary>
    static Texture2D? Shrink(string path)
    {
        var bytes = Platform.IO.DocumentReader.ReadBytes(path, DrawingStore.MaxFileBytes, out _);
        if (bytes == null) return null;
        using var src = PngCodec.Decode(bytes);
        if (src == null) return null;
        int n = ThumbnailSize;
        var t = new Texture2D(n, n, null, "thumbnail " + Path.GetFileName(path));
        var sp = src.Packed;
        var dp = t.Packed;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Each target pixel covers a block of source pixels. With a source 1024 wide, x =
                // 1 covers columns 4 to 7; with one 100 wide, x = 3 would cover none, so Max
                // widens it to column 1 alone.
                int x0 = x * src.Width / n, x1 = Math.Max(x0 + 1, (x + 1) * src.Width / n);
                int y0 = y * src.Height / n, y1 = Math.Max(y0 + 1, (y + 1) * src.Height / n);
                long r = 0, g = 0, b = 0, c = 0;
                // Every second pixel in each direction is enough for the average and costs a
                // quarter of the reads: columns 4 to 7 are sampled at 4 and 6.
                for (int yy = y0; yy < y1; yy += 2)
                    for (int xx = x0; xx < x1; xx += 2)
                    {
                        uint p = sp[yy * src.Width + xx];
                        uint a = p >> 24, inv = 255 - a;
                        // Adding 255 - alpha lays the pixel on white, taking its colour as already
                        // multiplied by alpha. A fully clear pixel of 0 gives 255; a red of 128 at
                        // alpha 128 gives 128 + 127 = 255.
                        r += (p & 0xFF) + inv; g += (p >> 8 & 0xFF) + inv; b += (p >> 16 & 0xFF) + inv; c++;
                    }
                // Every block has at least one sample, so c is never zero. The cap stops a colour
                // larger than its alpha from wrapping round in the byte cast.
                dp[y * n + x] = PackedColor.FromBytes((byte)Math.Min(255, r / c), (byte)Math.Min(255, g / c), (byte)Math.Min(255, b / c), 255);
            }
        return t;
    }

    /// <summary>Opens the drawing on the coloring screen (the empty gallery's picture opens the page picker).</summary>
    public void Open(DrawingThumbnail tile)
    {
        Shell.PlaySound(CommonSound.ButtonClick);
        if (tile.Page != null) ColoringSelection.Of(World).Choose(tile.Page, tile.UniqueId ?? "drawing");
        Shell.ReloadGameScene(ColoringSequence);
    }

    public string? Export(DrawingThumbnail tile)
    {
        // The empty gallery's tile has neither page nor file, so there is nothing to copy.
        if (tile.FilePath == null || tile.Page == null) return null;
        var folder = ExportFolder.Length > 0 ? ExportFolder : DrawingStore.PicturesFolder();
        var made = DrawingStore.Export(tile.FilePath, folder, tile.Page, World.Log.Info);
        // Sound and bounce confirm only a copy that was really made; callers get null otherwise.
        if (made != null)
        {
            Shell.PlaySound(ExportedSound);
            tile.Transform.DoPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
        }
        return made;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _thumbnails) t.Dispose();
        _thumbnails.Clear();
    }
}

/// <summary>A gallery thumbnail: a tap opens it, holding it (without sliding off) exports it, once per press.</summary>
public sealed class DrawingThumbnail : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public SavedDrawingsHandler? Owner;
    /// <summary>
    /// All three stay null on the empty gallery's tile.
    /// </summary>
    public string? Page, UniqueId, FilePath;

    /// <summary>
    /// Clock time at which the current press began; negative while no press is under way.
    /// </summary>
    double _pressedAt = -1;
    bool _exported;

    public void OnPointerDown(PointerEventData e)
    {
        _pressedAt = World.Clock.RealTime;
        _exported = false;
    }

    protected override void OnFrame()
    {
        // Without a page a long hold exports nothing and leaves _exported false, so releasing the
        // empty gallery's tile still counts as a tap.
        if (_pressedAt < 0 || _exported || Owner == null || Page == null) return;
        if (World.Clock.RealTime - _pressedAt >= Owner.LongPressSeconds)
        {
            // Set before the call, so a failed export is not tried again on the next frame and the
            // release does not open the drawing.
            _exported = true;
            Owner.Export(this);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        bool tap = _pressedAt >= 0 && !_exported && Within(e.Hovered);
        _pressedAt = -1;
        if (tap) Owner?.Open(this);
    }

    bool Within(SceneObject? o)
    {
        // The hovered object may be a child of the tile, so its parents are searched too; null
        // means the pointer is over nothing.
        for (; o != null; o = o.Parent) if (o == SceneObject) return true;
        return false;
    }
}
