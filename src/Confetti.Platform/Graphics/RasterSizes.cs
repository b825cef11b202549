using System.Runtime.InteropServices;

namespace Confetti.Platform.Graphics;

/// <summary>
/// Decides the one width each vector picture is rasterised at, so a picture scaling through a tween is scaled by the
/// GPU rather than rasterised again at every size it passes. The first raster is made at the size first drawn, or at
/// half as wide again as the picture's own width when it is first seen at under half that: it is popping in, most
/// likely, toward about its own size (the menus' cards rest a third wider than theirs). A raster grows only once a bigger size has held still for
/// <see cref="StillFrames"/> frames (a tween's turning point pauses for a few), and never shrinks.
/// </summary>
public sealed class RasterSizes
{
    /// <summary>The widest first raster made from a picture's own width.</summary>
    public const int MaxOwnWidth = 1024;
    /// <summary>Frames a size must hold (within half a pixel) before a raster grows to it: a quarter second.</summary>
    public const int StillFrames = 15;

    struct State
    {
        public int Width;
        public long Frame;
        public float Widest, WidestBefore;
        public int Still;
    }

    readonly Dictionary<object, State> _states = new(ReferenceEqualityComparer.Instance);

    /// <summary>The frame being drawn; a size asked in two frames running counts as resting.</summary>
    public long Frame { get; set; }
    /// <summary>Rasters decided on so far (each first one and each growth).</summary>
    public long Made { get; private set; }

    /// <summary>Widths are whole multiples of 32, between 32 and 4096.</summary>
    public static int Bucket(float pixelWidth) => Math.Clamp(((int)MathF.Ceiling(pixelWidth) + 31) / 32 * 32, 32, 4096);

    /// <summary>
    /// The raster width for <paramref name="art"/> drawn <paramref name="pixelWidth"/> wide this frame;
    /// <paramref name="replaced"/> is the width it had before when this call grew it, else 0.
    /// </summary>
    public int WidthFor(object art, float ownWidth, float pixelWidth, out int replaced)
    {
        replaced = 0;
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(_states, art, out bool known);
        if (!known) s.Frame = Frame;
        if (s.Frame != Frame)
        {
            float before = s.Frame == Frame - 1 ? s.Widest : 0;
            s.Still = MathF.Abs(before - s.WidestBefore) < 0.5f ? s.Still + 1 : 0;
            s.WidestBefore = before;
            s.Widest = 0;
            s.Frame = Frame;
        }
        s.Widest = MathF.Max(s.Widest, pixelWidth);
        int asked = Bucket(pixelWidth);
        if (s.Width == 0)
        {
            s.Width = pixelWidth < ownWidth / 2 ? Math.Max(asked, Bucket(MathF.Min(ownWidth * 1.5f, MaxOwnWidth))) : asked;
            Made++;
        }
        else if (asked > s.Width && s.Still >= StillFrames - 1 && MathF.Abs(pixelWidth - s.WidestBefore) < 0.5f)
        {
            replaced = s.Width;
            s.Width = asked;
            Made++;
        }
        return s.Width;
    }

    /// <summary>The width decided for <paramref name="art"/>, or 0.</summary>
    public int Current(object art) => _states.TryGetValue(art, out var s) ? s.Width : 0;

    /// <summary>Forgets a picture whose raster was freed: the next draw decides afresh.</summary>
    public void Forget(object art) => _states.Remove(art);
}
