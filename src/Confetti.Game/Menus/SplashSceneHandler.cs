using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Menus;

/// <summary>
/// The first screen: plays the short intro, then moves on as the build is configured and starts the default music.
/// </summary>
public sealed class SplashSceneHandler : Behaviour
{
    public enum AppOpenType { Home = 0, MoreApps = 1, Intro = 2 }

    /// <summary>Our stand-in for the intro video: an animated scene that raises its end event once.</summary>
    public SplashIntro? _videoPlayer;
    public AppOpenType _appOpenType = AppOpenType.Home;
    public GameEvent _onAppStart = new();
    public GameEvent _onSplashVideoEnd = new();

    bool _ended;
    public const float JingleFade = 0.3f;

    protected override void OnStart()
    {
        _onAppStart.Invoke();
        if (_videoPlayer == null || !Alive(_videoPlayer))
        {
            // No intro to play: go on at once rather than stay on a blank first screen.
            World.Log.Warn("Splash: no intro to play");
            OnVideoEnd();
            return;
        }
        _videoPlayer.loopPointReached.AddListener(OnVideoEnd);
        _videoPlayer.Play();
    }

    void OnVideoEnd()
    {
        if (_ended) return;
        _ended = true;
        // The jingle ends with the intro; a skipped intro fades it, so the menu music never plays over it.
        Shell.FadeOutSounds(JingleFade);
        switch (_appOpenType)
        {
            case AppOpenType.Home: Shell.SwitchScene(MenuSceneIndex.Home, null); break;
            case AppOpenType.MoreApps: Shell.SwitchScene(MenuSceneIndex.MoreApps, null); break;
            case AppOpenType.Intro: break;
        }
        Shell.PlayDefaultBgMusic();
        _onSplashVideoEnd.Invoke();
    }
}

/// <summary>The home screen: play leads to the categories, settings opens the grown-ups' panel.</summary>
public sealed class HomeSceneHandler : Behaviour
{
    public GameEvent _onPlayButtonClick = new();
    bool _leaving;

    protected override void OnStart() => Shell.ShowBannerAd(false);

    public void OnPlayButtonClick()
    {
        if (_leaving) return;
        _leaving = true;
        Shell.StartLoading();
        Shell.PlaySound(CommonSound.PlayButtonClick);
        Shell.SwitchSceneAndWait(MenuSceneIndex.Selection, true, null);
        _onPlayButtonClick.Invoke();
        AnalyticsHandler.LogEvent("play_button_clicked");
    }

    public void OnSettingsButtonClick()
    {
        Shell.PlaySound(CommonSound.PlayButtonClick);
        Shell.ShowSettingsBehindGate();
        AnalyticsHandler.LogEvent("setting_button_clicked");
    }
}
