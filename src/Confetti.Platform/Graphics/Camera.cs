using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>An orthographic camera: half the view height in world units is <see cref="OrthographicSize"/>.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 3.6f;
    public Color BackgroundColor { get; set; } = Color.FromHex("#FFF6E5");
    public bool Enabled { get; set; } = true;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    /// <summary>Layer mask of the objects it draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>
    /// A target camera that keeps what its target holds from frame to frame, drawing over it (strokes that build up,
    /// a reveal); the target is cleared to <see cref="BackgroundColor"/> only when first made.
    /// </summary>
    public bool KeepContents { get; set; }

    /// <summary>
    /// The squarest shape at which the whole width still shows: on a squarer screen the view grows taller rather
    /// than losing its sides (0: the height holds whatever the shape).
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>Half the height in world units actually shown: <see cref="OrthographicSize"/>, or more on a squarer screen.</summary>
    public float ViewHalfHeight
    {
        get
        {
            float a = Aspect;
            return MinAspect > 0 && a > 0 && a < MinAspect ? OrthographicSize * MinAspect / a : OrthographicSize;
        }
    }

    public bool IsMain => SceneObject.Tag == "MainCamera";

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main => MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        Camera? first = null;
        foreach (var c in world.Registry<Camera>())
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            if (c.IsMain) return c;
            first ??= c;
        }
        return first;
    }

    (float W, float H) ViewPixels(World w) => TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (w.Screen.Width, w.Screen.Height);

    /// <summary>World units per pixel on its output.</summary>
    public float UnitsPerPixel => ViewHalfHeight * 2f / ViewPixels(World).H;

    public float Aspect { get { var (w, h) = ViewPixels(World); return w / h; } }

    /// <summary>Screen pixels (origin top left) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var (w, h) = ViewPixels(World);
        float upp = ViewHalfHeight * 2f / h;
        var p = Transform.Position;
        return new Vector2(p.X + (screen.X - w / 2f) * upp, p.Y - (screen.Y - h / 2f) * upp);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var (w, h) = ViewPixels(World);
        float ppu = h / (ViewHalfHeight * 2f);
        var p = Transform.Position;
        return new Vector2(w / 2f + (world.X - p.X) * ppu, h / 2f - (world.Y - p.Y) * ppu);
    }

    protected internal override void OnAttached() => World.Registry<Camera>().Add(this);
    protected internal override void OnDetached() => World.Registry<Camera>().Remove(this);
}

/// <summary>
/// An off-screen drawing target whose pixels can be read back into a CPU texture. One made at run time belongs to the
/// component that made it: dispose it with its owner and the renderer frees the GPU side at once.
/// </summary>
public sealed class RenderTarget(int width, int height) : IDisposable
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    internal IGpuHandle? Native { get; set; }
    /// <summary>Filled by the backend after a draw when <see cref="ReadBackRequested"/> was set (bottom row first).</summary>
    public Texture2D? ReadBack { get; set; }
    public bool ReadBackRequested { get; set; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var native = Native;
        Native = null;
        native?.Release();
        ReadBack?.Dispose();
    }
}
