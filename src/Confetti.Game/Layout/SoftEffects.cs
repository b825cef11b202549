using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.UI;

namespace Confetti.Game.Layout;

/// <summary>
/// A soft drop shadow under a UI image: a blurred silhouette of its picture, made once, drawn just behind it and
/// offset down and right. It vanishes while the element is pressed (the button sinks onto the page) and comes back on
/// release. The shadow's texture goes with the effect.
/// </summary>
public sealed class UISoftShadowEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float SHADOW_SIZE = 10.0f;
    public const float SHADOW_DISTANCE = 5.0f;

    /// <summary>Plum, the outline colour, at a soft strength.</summary>
    public Color shadowColor = new(0.231f, 0.137f, 0.282f, 0.35f);
    Image? _image;
    RectTransform? _rt;
    SceneObject? _shadow;
    RectTransform? _shadowRt;
    Texture2D? _texture;
    /// <summary>The padded shadow picture's size over the element's.</summary>
    Vector2 _padScale = Vector2.One;
    bool _pressed;

    /// <summary>Blur size and offset now: the listed ones at rest, hovered or selected; zero while pressed.</summary>
    public float Size => _pressed ? 0 : SHADOW_SIZE;
    public float Distance => _pressed ? 0 : SHADOW_DISTANCE;
    public SceneObject? Shadow => _shadow;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        _rt = GetComponent<RectTransform>();
    }

    protected override void OnLateFrame()
    {
        if (_shadow == null && !TryBuild()) return;
        Follow();
    }

    bool TryBuild()
    {
        if (_image?.Sprite is not { } sprite || _rt == null || SceneObject.Parent == null) return false;
        var size = _rt.Size;
        if (size.X < 1 || size.Y < 1) return false;
        var source = TextureBlur.PixelsOf(sprite, (int)size.X, (int)size.Y, out bool made);
        if (source == null) return false;
        int pad = (int)SHADOW_SIZE;
        _texture = TextureBlur.Blurred(source, (int)(SHADOW_SIZE / 2), pad, Color.White, $"{Name} shadow");
        if (made) source.Dispose();
        _shadow = World.CreateObject($"{Name} Shadow", SceneObject.Parent);
        _shadow.SetSiblingIndex(Transform.SiblingIndex);
        var img = _shadow.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.FromTexture(_texture);
            i.Color = shadowColor;
            i.RaycastTarget = false;
        });
        _shadowRt = img.RectTransform;
        // Drawn behind the element, not laid out beside it.
        _shadow.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        _padScale = new Vector2((size.X + 2 * pad) / size.X, (size.Y + 2 * pad) / size.Y);
        return true;
    }

    void Follow()
    {
        if (_shadow == null || _shadowRt == null || _rt == null) return;
        bool show = IsActiveAndEnabled && !_pressed && _image is { IsActiveAndEnabled: true };
        if (_shadow.ActiveSelf != show) _shadow.SetActive(show);
        if (!show) return;
        _shadowRt.AnchorMin = _rt.AnchorMin;
        _shadowRt.AnchorMax = _rt.AnchorMax;
        _shadowRt.Pivot = _rt.Pivot;
        _shadowRt.SizeDelta = _rt.SizeDelta;
        _shadowRt.AnchoredPosition = _rt.AnchoredPosition + new Vector2(Distance, -Distance);
        // The padded picture is bigger than the element: scale the copy up around the same pivot.
        var s = Transform.LocalScale;
        _shadow.Transform.LocalScale = new Vector3(s.X * _padScale.X, s.Y * _padScale.Y, 1);
        _shadow.Transform.LocalRotation = Transform.LocalRotation;
        if (_shadow.Transform.SiblingIndex != Transform.SiblingIndex - 1) _shadow.SetSiblingIndex(Math.Max(0, Transform.SiblingIndex - 1));
    }

    public void OnPointerDown(PointerEventData e) { _pressed = true; Follow(); }
    public void OnPointerUp(PointerEventData e) { _pressed = false; Follow(); }

    protected override void OnDisabled()
    {
        if (_shadow is { IsDestroyed: false }) _shadow.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_shadow is { IsDestroyed: false }) World.Destroy(_shadow);
        _shadow = null;
        _texture?.Dispose();
        _texture = null;
    }
}

/// <summary>
/// Blur for a picture (an image or a sprite renderer on the same object): its material's "_BlurIntensity" is the
/// radius in pixels; whenever it changes a blurred copy is made once on the CPU and shown instead (0 shows the
/// original). The copy goes with the effect.
/// </summary>
public sealed class AIOBlurEffect : Behaviour
{
    public const string BlurProperty = Material.BlurIntensity;

    public Material material = new(Material.BlurShader);
    Sprite? _original;
    Texture2D? _blurred;
    int _built;

    public static void SetBlurValue(Material material, int value) => material.SetInt(BlurProperty, value);

    /// <summary>The copy shown now, or null while the original shows.</summary>
    public Texture2D? Blurred => _blurred;

    protected override void OnLateFrame()
    {
        int want = Math.Max(0, material.GetInt(BlurProperty));
        if (want == _built) return;
        _built = want;
        var image = GetComponent<Image>();
        var sr = image == null ? GetComponent<SpriteRenderer>() : null;
        var current = image?.Sprite ?? sr?.Sprite;
        if (_blurred == null) _original = current;
        _blurred?.Dispose();
        _blurred = null;
        Sprite? shown = _original;
        if (want > 0 && _original != null)
        {
            var px = image != null ? image.RectTransform.Size : (sr?.DrawSize ?? Vector2.Zero) * 100f;
            var source = TextureBlur.PixelsOf(_original, (int)MathF.Max(1, px.X), (int)MathF.Max(1, px.Y), out bool made);
            if (source != null)
            {
                _blurred = TextureBlur.Blurred(source, want, 0, name: $"{Name} blurred");
                if (made) source.Dispose();
                shown = Sprite.FromTexture(_blurred, pixelsPerUnit: _blurred.Width / MathF.Max(1e-3f, _original.WorldSize.X));
            }
        }
        if (image != null) image.Sprite = shown;
        else if (sr != null) sr.Sprite = shown;
    }

    protected override void OnDestroyed()
    {
        _blurred?.Dispose();
        _blurred = null;
        material.Dispose();
    }
}
