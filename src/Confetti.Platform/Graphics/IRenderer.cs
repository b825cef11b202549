using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Platform.Graphics;

/// <summary>Draws the world each frame; the desktop backend draws for real, the headless one only sorts.</summary>
public interface IRenderer
{
    void Render(World world);
    /// <summary>Textures and render targets the renderer holds on the GPU (or would, headless).</summary>
    int TexturesAlive { get; }
}

/// <summary>
/// The headless renderer: builds the draw list so tests can read the order, and draws nothing. It keeps the GPU side's
/// books all the same: a texture or render target it would have uploaded is counted alive until disposed, and a dirty
/// texture's rectangle is "sent" (counted in <see cref="PixelsUploaded"/>) and cleared, as the real upload does.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    sealed class Handle(NullRenderer owner) : IGpuHandle
    {
        public void Release() => owner._alive.Remove(this);
    }

    readonly HashSet<Handle> _alive = new(ReferenceEqualityComparer.Instance);
    readonly List<UIDrawItem> _ui = new();

    public DrawList LastDrawList { get; } = new();
    public int FramesRendered { get; private set; }
    public int TexturesAlive => _alive.Count;
    /// <summary>Pixels sent by uploads so far.</summary>
    public long PixelsUploaded { get; private set; }

    public void Render(World world)
    {
        LastDrawList.Build(world);
        foreach (var c in world.Registry<Camera>())
            if (c.TargetTexture is { IsDisposed: false } rt && c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && rt.Native == null)
                rt.Native = Track();
        for (int i = 0; i < LastDrawList.Count; i++)
        {
            switch (LastDrawList[i])
            {
                case SpriteRenderer s: Upload(s.Sprite); break;
                case ParticleRenderer { Emitter: { } e }: foreach (var sprite in e.Sprites) Upload(sprite); break;
            }
        }
        foreach (var m in world.Registry<SpriteMask>())
            if (m.Enabled && !m.IsDestroyed && m.SceneObject.ActiveInHierarchy) Upload(m.Sprite);
        if (world.GetService<IUIDrawSource>() is { } ui)
        {
            _ui.Clear();
            try { ui.BuildDrawList(world, _ui); }
            catch (Exception) { _ui.Clear(); } // the real renderer logs it
            foreach (var item in _ui) Upload(item.Sprite);
        }
        FramesRendered++;
    }

    void Upload(Sprite? sprite)
    {
        if (sprite?.Texture is not { IsDisposed: false } t) return;
        if (t.Native == null)
        {
            t.Native = Track();
            t.TakeDirty();
            PixelsUploaded += (long)t.Width * t.Height;
            return;
        }
        if (!t.Dirty) return;
        var r = t.TakeDirty();
        PixelsUploaded += (long)r.Width * r.Height;
    }

    Handle Track()
    {
        var h = new Handle(this);
        _alive.Add(h);
        return h;
    }
}
