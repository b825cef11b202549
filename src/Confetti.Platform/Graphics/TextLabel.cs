using Confetti.Platform.UI;

namespace Confetti.Platform.Graphics;

/// <summary>Text placed in the world; the size is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>"Andika" (text) or "Comfortaa" (titles); a "-Bold" suffix picks the bold face.</summary>
    public string Font { get; set; } = "Andika";
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.FromHex("#3B2348");
    /// <summary>Which point of the text box sits on the object's position.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;
}
