using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Modules;

/// <summary>
/// The snow switch: a button whose face flips to show whether snow falls. The choice is stored and every snow object
/// on the screen follows it.
/// </summary>
public sealed class ChristmasSnowHandler : Behaviour
{
    public const string SnowPrefsKey = StoredSettings.SnowEnabled;
    /// <summary>Each half of the flip (edge on, then face on again).</summary>
    public const float HalfFlipSeconds = 0.2f;

    public Button? snowButton;
    public Image? _snowButtonImage;
    public Sprite? snowEnabledSprite;
    public Sprite? snowDisabledSprite;
    public GameEvent onSnowEnabled { get; } = new();
    public GameEvent onSnowDisabled { get; } = new();

    Sequence? _flip;
    Vector3 _restScale = Vector3.One;

    public static bool IsSnowOn => SettingsStore.Current.GetInt(SnowPrefsKey, StoredSettings.SnowEnabledDefault) != 0;

    protected override void OnCreated()
    {
        snowButton ??= GetComponent<Button>();
        if (snowButton == null) return;
        _snowButtonImage = snowButton.GetComponent<Image>();
        snowButton.OnClick.AddListener(ToggleSnow);
    }

    protected override void OnStart()
    {
        if (snowButton == null) return;
        _restScale = snowButton.Transform.LocalScale;
        if (IsSnowOn) { SetFace(true); EnableSnow(); }
        else { SetFace(false); DisableSnow(); }
    }

    protected override void OnDestroyed()
    {
        _flip?.Kill();
        snowButton?.OnClick.RemoveListener(ToggleSnow);
    }

    /// <summary>Flips the stored choice at once; the face turns edge-on and back showing the new choice.</summary>
    public void ToggleSnow()
    {
        bool wasOn = IsSnowOn;
        Flip(!wasOn);
        if (wasOn) DisableSnow(); else EnableSnow();
    }

    public void EnableSnow()
    {
        SettingsStore.Current.SetInt(SnowPrefsKey, 1);
        onSnowEnabled.Invoke();
    }

    public void DisableSnow()
    {
        SettingsStore.Current.SetInt(SnowPrefsKey, 0);
        onSnowDisabled.Invoke();
    }

    // A flat screen has no depth to turn in: a quarter turn about the vertical axis is the width going to nothing.
    // A tap during a flip replaces it, so the face shown is always the one of the last tap.
    void Flip(bool toOn)
    {
        if (snowButton == null) return;
        var t = snowButton.Transform;
        _flip?.Kill();
        var edge = new Vector3(0f, _restScale.Y, _restScale.Z);
        _flip = Sequence.Create(World)
            .Append(t.DoScale(edge, HalfFlipSeconds).SetEase(Ease.Linear))
            .AppendCallback(() => SetFace(toOn))
            .Append(t.DoScale(_restScale, HalfFlipSeconds).SetEase(Ease.Linear));
    }

    void SetFace(bool on)
    {
        if (_snowButtonImage == null) return;
        var face = on ? snowEnabledSprite : snowDisabledSprite;
        if (face != null) _snowButtonImage.Sprite = face;
    }
}

/// <summary>Shows or hides its own object as snow is switched on or off; follows the stored choice without a switch.</summary>
public sealed class ChristmasSnowObject : Behaviour
{
    ChristmasSnowHandler? _button;

    protected override void OnStart()
    {
        _button = World.FindFirst<ChristmasSnowHandler>(includeInactive: true);
        if (_button != null)
        {
            _button.onSnowEnabled.AddListener(EnableSnow);
            _button.onSnowDisabled.AddListener(DisableSnow);
        }
        if (ChristmasSnowHandler.IsSnowOn) EnableSnow(); else DisableSnow();
    }

    // A snow object can go before its button (a screen's parts are torn down in any order).
    protected override void OnDestroyed()
    {
        if (_button == null) return;
        _button.onSnowEnabled.RemoveListener(EnableSnow);
        _button.onSnowDisabled.RemoveListener(DisableSnow);
        _button = null;
    }

    public void EnableSnow() { if (!IsDestroyed) SceneObject.SetActive(true); }
    public void DisableSnow() { if (!IsDestroyed) SceneObject.SetActive(false); }
}

/// <summary>The snow's look: flakes drifting down over the whole screen, drawn above the menus.</summary>
public static class SnowArt
{
    public const string FlakePath = "Sprites/Props/snowflake.svg";
    public const string OnFace = "Sprites/UI/button_snow_on.svg", OffFace = "Sprites/UI/button_snow_off.svg";

    /// <summary>A snowfall as wide as the widest screen, from above the top of the camera's view.</summary>
    public static SceneObject Build(SceneObject parent, Sprite? flake)
    {
        var o = new SceneObject("Snow", parent);
        var cam = Camera.MainOf(parent.World);
        // above the top of the tallest view a resize can give (a 5:4 window), so snow never starts in sight
        float top = cam != null ? cam.Transform.Position.Y + cam.OrthographicSize * 1.5f + 0.2f : 5.6f;
        float x = cam?.Transform.Position.X ?? 0f;
        o.Transform.Position = new Vector3(x, top, 0);
        var e = o.AddComponent<ParticleEmitter>(p =>
        {
            p.Rate = 9f; p.Direction = -90f; p.Spread = 30f; p.SpeedMin = 0.5f; p.SpeedMax = 1.1f;
            p.Gravity = new Vector2(0.05f, -0.12f); p.LifetimeMin = 10f; p.LifetimeMax = 13f;
            p.StartSize = 0.42f; p.EndSize = 0.3f; p.SpinMax = 40f; p.StartAlpha = 0.95f; p.EndAlpha = 0.6f;
            p.MaxParticles = 200;
        });
        e.EmitWidth = 20f;
        if (flake != null) e.Sprites.Add(flake);
        e.Renderer.SortingLayerName = SortingLayer.Names[^1];   // the top layer draws over the menus
        // the first frame already has snow on it, not an empty sky filling up
        e.Prewarm(11f);
        o.AddComponent<ChristmasSnowObject>();
        return o;
    }
}
