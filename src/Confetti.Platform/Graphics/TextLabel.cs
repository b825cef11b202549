using Confetti.Platform.UI;

namespace Confetti.Platform.Graphics;

/// <summary>Text placed in the world; the size is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>A face the game registered in <see cref="UI.FontFaces"/>; null for its default face.</summary>
    public string? Font { get; set; }
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.FromHex("#3B2348");
    /// <summary>Which point of the text box sits on the object's position.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;
}
