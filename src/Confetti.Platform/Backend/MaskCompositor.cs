using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace Confetti.Platform.Backend;

/// <summary>
/// Draws masked runs of renderers through the sprite masks that cut them. A run is drawn into a scratch target,
/// multiplied by the masks' coverage (alpha at or above each mask's cut-off), then laid over the target, and all of it
/// only inside the run's region: a small mask costs its own size, not the frame's.
/// </summary>
internal sealed class MaskCompositor
{
    const string CutoffShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a * fragColor.a;
            // Inside from the cut-off up, with a one-pixel ramp so the edge stays smooth.
            float inside = clamp((a - cutoff) / max(fwidth(a), 1e-4) + 0.5, 0.0, 1.0);
            finalColor = vec4(inside);
        }
        """;

    readonly MaskPlan _plan = new();
    readonly List<SpriteMask> _runMasks = new();
    RenderTexture2D _scratch, _maskTarget;
    Shader _cutoff;
    int _cutoffLoc = -1;
    bool _shaderTried;

    /// <summary>Pixels the last frame's masked runs covered, for diagnostics and the bench.</summary>
    public long PixelsComposited { get; private set; }

    public void Collect(World world)
    {
        _plan.Collect(world);
        PixelsComposited = 0;
    }

    /// <summary>Draws the masked run starting at <paramref name="start"/>; returns the index after it.</summary>
    public int DrawRun(CameraPasses passes, DrawList list, int start, int end, in PixelView view, RenderTexture2D target)
    {
        int stop = _plan.RunAt(list, start, end, _runMasks);
        var interaction = list[start].MaskInteraction;
        if (_runMasks.Count == 0)
        {
            // Nothing cuts it: inside nothing shows, outside everything does.
            if (interaction == MaskInteraction.VisibleOutsideMask)
                for (int i = start; i < stop; i++) passes.DrawRenderer(list[i], view);
            return stop;
        }
        int w = target.Texture.Width, h = target.Texture.Height;
        var region = MaskPlan.Region(list, start, stop, _runMasks, view, w, h);
        if (region.IsEmpty) return stop;
        PixelsComposited += (long)region.Width * region.Height;
        EnsureScratch(w, h);
        EnsureShader();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_scratch);
        Raylib.BeginScissorMode(region.X, region.Y, region.Width, region.Height);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = start; i < stop; i++) passes.DrawRenderer(list[i], view);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_maskTarget);
        Raylib.BeginScissorMode(region.X, region.Y, region.Width, region.Height);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        bool shader = _cutoffLoc >= 0;
        if (shader) Raylib.BeginShaderMode(_cutoff);
        float lastCutoff = float.NaN;
        foreach (var m in _runMasks)
        {
            float cutoff = Math.Clamp(m.AlphaCutoff, 0.5f / 255f, 1f);
            if (shader && cutoff != lastCutoff)
            {
                Rlgl.DrawRenderBatchActive(); // a uniform applies to the whole pending batch
                Raylib.SetShaderValue(_cutoff, _cutoffLoc, cutoff, ShaderUniformDataType.Float);
                lastCutoff = cutoff;
            }
            passes.DrawSpriteShape(m.Sprite!, m.Transform, Vector2.Zero, false, false, Color.White, view);
        }
        if (shader) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();

        // The region of a target texture, bottom row first: drawn upright at the same place.
        var src = new Rectangle(region.X, h - region.Y - region.Height, region.Width, -region.Height);
        var at = new Vector2(region.X, region.Y);

        // scratch *= mask coverage (inside) or (1 - coverage) (outside)
        Raylib.BeginTextureMode(_scratch);
        const int Zero = 0, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        int factor = interaction == MaskInteraction.VisibleInsideMask ? SrcAlpha : OneMinusSrcAlpha;
        Rlgl.SetBlendFactorsSeparate(Zero, factor, Zero, factor, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTextureRec(_maskTarget.Texture, src, at, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_scratch.Texture, src, at, RlColor.White);
        return stop;
    }

    void EnsureScratch(int w, int h)
    {
        if (_scratch.Id != 0 && _scratch.Texture.Width == w && _scratch.Texture.Height == h) return;
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
        _scratch = RaylibGpu.ColorTarget(w, h);
        _maskTarget = RaylibGpu.ColorTarget(w, h);
    }

    /// <summary>Compiles the cut-off shader once; without it masks cut by raw alpha.</summary>
    void EnsureShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        _cutoff = Raylib.LoadShaderFromMemory(null, CutoffShader);
        if (_cutoff.Id == 0 || _cutoff.Id == Rlgl.GetShaderIdDefault()) return;
        _cutoffLoc = Raylib.GetShaderLocation(_cutoff, "cutoff");
    }

    public void Dispose()
    {
        if (_scratch.Id != 0) { Raylib.UnloadRenderTexture(_scratch); Raylib.UnloadRenderTexture(_maskTarget); }
        _scratch = _maskTarget = default;
        if (_cutoffLoc >= 0) Raylib.UnloadShader(_cutoff);
        _cutoffLoc = -1;
    }
}
