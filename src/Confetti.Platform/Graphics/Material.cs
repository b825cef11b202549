namespace Confetti.Platform.Graphics;

/// <summary>
/// How a picture is drawn beyond its colour: a named effect with named number parameters that the renderer reads each
/// frame (the shine effect reads <see cref="ShineLocation"/>). An image given a copy of a shared material shines on
/// its own. Setting an existing parameter allocates nothing.
/// </summary>
public sealed class Material : IDisposable
{
    /// <summary>A bright band swept across the picture's opaque pixels.</summary>
    public const string ShineShader = "Shine";
    /// <summary>Where the band is: 0 before the picture, 1 past it.</summary>
    public const string ShineLocation = "_ShineLocation";
    /// <summary>A blurred look; its strength is an integer radius in pixels.</summary>
    public const string BlurShader = "Blur";
    public const string BlurIntensity = "_BlurIntensity";

    readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public Material(string shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader;
    }

    public string Shader { get; }
    public string Name { get; set; }
    public bool IsDisposed { get; private set; }

    public bool HasProperty(string name) => _values.ContainsKey(name);
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _values[name] = value;
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public void SetInt(string name, int value) => _values[name] = value;

    /// <summary>A private copy with the same effect and values.</summary>
    public Material Copy()
    {
        var m = new Material(Shader, Name);
        foreach (var (k, v) in _values) m._values[k] = v;
        return m;
    }

    /// <summary>The renderer stops drawing the effect once its owner is gone.</summary>
    public void Dispose() => IsDisposed = true;
}
