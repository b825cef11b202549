using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace Confetti.Platform.Backend;

/// <summary>Draws masked runs of renderers through the world's sprite masks.</summary>
internal sealed class MaskCompositor
{
    readonly List<SpriteMask> _masks = new();
    RenderTexture2D _scratch, _maskTarget;

    public bool Any => _masks.Count > 0;

    public void Collect(World world)
    {
        _masks.Clear();
        foreach (var m in world.Registry<SpriteMask>())
            if (m.Enabled && !m.IsDestroyed && m.SceneObject.ActiveInHierarchy && m.Sprite != null) _masks.Add(m);
    }

    /// <summary>
    /// Draws the run of masked renderers starting at <paramref name="start"/> into a scratch target, multiplies it by
    /// the masks' alpha (or its inverse), then lays it over the target. Returns the index after the run.
    /// </summary>
    public int DrawRun(CameraPasses passes, DrawList list, int start, int end, in View view, RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        EnsureScratch(w, h);
        var interaction = list[start].MaskInteraction;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        int i = start;
        for (; i < end && list[i].MaskInteraction == interaction; i++) passes.DrawRenderer(list[i], view);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_maskTarget);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var m in _masks) passes.DrawSpriteShape(m.Sprite!, m.Transform, Vector2.Zero, false, false, Color.White, view);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // scratch *= mask alpha (inside) or (1 - mask alpha) (outside)
        Raylib.BeginTextureMode(_scratch);
        const int Zero = 0, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        int factor = interaction == MaskInteraction.VisibleInsideMask ? SrcAlpha : OneMinusSrcAlpha;
        Rlgl.SetBlendFactorsSeparate(Zero, factor, Zero, factor, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTextureRec(_maskTarget.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_scratch.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        return i;
    }

    void EnsureScratch(int w, int h)
    {
        if (_scratch.Id != 0 && _scratch.Texture.Width == w && _scratch.Texture.Height == h) return;
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
        _scratch = RaylibGpu.ColorTarget(w, h);
        _maskTarget = RaylibGpu.ColorTarget(w, h);
    }

    public void Dispose()
    {
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
        _scratch = _maskTarget = default;
    }
}
