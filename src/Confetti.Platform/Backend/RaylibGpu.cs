using Raylib_cs;
using Color = Confetti.Platform.Graphics.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Confetti.Platform.Backend;

/// <summary>Small GPU helpers every part of the raylib renderer shares.</summary>
static class RaylibGpu
{
    /// <summary>
    /// A render target with a colour texture only: 2D drawing never tests depth, and on a software GL every depth
    /// buffer costs milliseconds to make (a demo's first frame made three). Falls back to raylib's own on failure.
    /// </summary>
    public static unsafe RenderTexture2D ColorTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(w, h);
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture = new RlTexture { Id = Rlgl.LoadTexture(null, w, h, Format, 1), Width = w, Height = h, Mipmaps = 1, Format = Format };
        if (target.Texture.Id != 0)
        {
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(target.Id)) return target;
        }
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    public static RlColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor((byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }
}
