using System.Numerics;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.UI;

public enum UIDrawKind { Sprite, Rect, Text, PushClip, PopClip }

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One thing the UI asks the backend to draw, in screen pixels (origin top left), already in drawing order.
/// The UI builds these each frame; the desktop backend draws them after the world cameras; headless keeps them for tests.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>Top-left corner, size, rotation (degrees, clockwise on screen) about <see cref="Pivot"/> (normalised).</summary>
    public Vector2 Position;
    public Vector2 Size;
    public float Rotation;
    public Vector2 Pivot;
    public Color Color;
    public Sprite? Sprite;
    /// <summary>Nine-slice borders in sprite pixels (left, bottom, right, top); zero draws stretched.</summary>
    public Vector4 SliceBorder;
    /// <summary>Horizontal fill amount in [0, 1] (1 draws the whole sprite).</summary>
    public float Fill;
    public string? Text;
    public string? Font;
    public float FontSize;
    public TextAlign Align;
    public bool PreserveAspect;
    /// <summary>An effect the backend draws over a plain sprite (see <see cref="Graphics.Material"/>).</summary>
    public Material? Material;
}

/// <summary>Measures text for layout; the desktop backend measures with the real fonts.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, string? font, float fontSize);
}

/// <summary>Headless measure: a fixed advance per character, good enough for layout tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string? font, float fontSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
            else current++;
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }
}
