using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Confetti.Platform.Backend;

/// <summary>
/// The shine over a UI sprite: the sprite drawn a second time through a small shader that keeps only a bright
/// diagonal band of its opaque pixels, added to what is there. Without the shader the sprite simply does not shine.
/// </summary>
internal sealed class UIShine
{
    const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float location;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a * fragColor.a;
            // A band leaning right; at 0 it waits before the picture, at 1 it has passed it.
            float s = fragTexCoord.x + (1.0 - fragTexCoord.y) * 0.35;
            float k = 1.0 - smoothstep(0.0, 0.16, abs(s - mix(-0.3, 1.65, location)));
            float glow = a * k * 0.55;
            finalColor = vec4(glow, glow, glow, 0.0);
        }
        """;

    Shader _shader;
    int _location = -1;
    bool _tried;

    public void Draw(Raylib_cs.Texture2D texture, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RlColor tint, float location)
    {
        if (location <= 0f || location >= 1f) return;
        if (!Ensure()) return;
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _location, location, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(texture, src, dst, origin, rotation, tint);
        Raylib.EndShaderMode();
    }

    bool Ensure()
    {
        if (_tried) return _location >= 0;
        _tried = true;
        _shader = Raylib.LoadShaderFromMemory(null, Source);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _location = Raylib.GetShaderLocation(_shader, "location");
        return _location >= 0;
    }

    public void Dispose()
    {
        if (_location >= 0) Raylib.UnloadShader(_shader);
        _location = -1;
    }
}
