using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.UI;

/// <summary>Something a canvas draws in its rect transform's rectangle; the pointer hits it when it is a raycast target.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public virtual bool RaycastTarget { get; set; } = true;
    /// <summary>Colour from a control's tint transition, multiplied with <see cref="Color"/> (kept apart so colour tweens do not fight it).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform { get; private set; } = null!;

    protected internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(SceneObject);
        RectTransform.Graphic ??= this;
    }

    protected internal override void OnDetached()
    {
        if (RectTransform.Graphic == this) RectTransform.Graphic = null;
    }

    /// <summary>Fills in what this graphic adds to a draw item already placed in screen space.</summary>
    internal abstract bool Fill(ref UIDrawItem item, float screenScale);
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A sprite (or, without one, a plain coloured rectangle).</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; }
    /// <summary>Nine-slice borders in sprite pixels (left, bottom, right, top), used when <see cref="Type"/> is Sliced.</summary>
    public Vector4 SliceBorder { get; set; }
    /// <summary>How much of the sprite shows from the left, when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>An effect drawn over the sprite (a shine), or null.</summary>
    public Material? Material { get; set; }

    internal override bool Fill(ref UIDrawItem item, float screenScale)
    {
        if (Type == ImageType.Filled && _fill <= 0) return false;
        item.Kind = Sprite == null ? UIDrawKind.Rect : UIDrawKind.Sprite;
        item.Sprite = Sprite;
        item.PreserveAspect = PreserveAspect;
        item.SliceBorder = Type == ImageType.Sliced ? SliceBorder : Vector4.Zero;
        item.Fill = Type == ImageType.Filled ? _fill : 1f;
        item.Material = Material is { IsDisposed: false } m ? m : null;
        return true;
    }
}

/// <summary>A line or block of text in one of the game's fonts.</summary>
public sealed class UIText : Graphic
{
    static readonly ApproximateTextMeasurer Approximate = new();

    string _text = "";
    // best-fit result, kept until what it depends on changes
    string? _fitText;
    string? _fitFont;
    float _fitMax, _fitMin, _fitW, _fitH, _fitSize;

    public UIText() => Color = Color.Black;

    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>A face the game registered in <see cref="FontFaces"/>; null for its default face.</summary>
    public string? Font { get; set; }
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public override bool RaycastTarget { get; set; }
    /// <summary>Shrinks (or grows) the font between the two sizes so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public float MaxFontSize { get; set; } = 64;

    public ITextMeasurer Measurer => World.GetService<ITextMeasurer>() ?? Approximate;

    /// <summary>Size of the text at <see cref="FontSize"/>, in canvas units.</summary>
    public Vector2 PreferredSize => _text.Length == 0 ? Vector2.Zero : Measurer.Measure(_text, Font, FontSize);

    /// <summary>The font size drawn: <see cref="FontSize"/>, or the best fit for the rectangle.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!BestFit || _text.Length == 0) return FontSize;
            var size = RectTransform.Size;
            if (ReferenceEquals(_fitText, _text) && _fitFont == Font && _fitMax == MaxFontSize && _fitMin == MinFontSize && _fitW == size.X && _fitH == size.Y)
                return _fitSize;
            _fitText = _text; _fitFont = Font; _fitMax = MaxFontSize; _fitMin = MinFontSize; _fitW = size.X; _fitH = size.Y;
            _fitSize = FitSize(size);
            return _fitSize;
        }
    }

    float FitSize(Vector2 box)
    {
        var m = Measurer;
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        if (Fits(m.Measure(_text, Font, hi), box)) return hi;
        // fonts do not scale exactly linearly: bisect on whole sizes
        float a = lo, b = hi;
        while (b - a > 0.5f)
        {
            float mid = MathF.Floor((a + b) / 2f);
            if (mid <= a) break;
            if (Fits(m.Measure(_text, Font, mid), box)) a = mid; else b = mid;
        }
        return a;
    }

    static bool Fits(Vector2 measured, Vector2 box) => measured.X <= box.X + 0.01f && measured.Y <= box.Y + 0.01f;

    internal override bool Fill(ref UIDrawItem item, float screenScale)
    {
        if (_text.Length == 0) return false;
        item.Kind = UIDrawKind.Text;
        item.Text = _text;
        item.Font = Font;
        item.FontSize = ResolvedFontSize * screenScale;
        item.Align = Alignment;
        return true;
    }
}
