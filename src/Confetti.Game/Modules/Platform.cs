using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

public enum PlatformType { Google = 0, Apple = 1, Amazon = 2, Unknown = 3 }

/// <summary>The store platform of this build; content flags for it decide what shows.</summary>
public static class Platform
{
    public static PlatformType CurrentPlatform => PlatformType.Google;
}

/// <summary>Shows its object only on the platforms whose flag is set.</summary>
public sealed class PlatformSpecificGameObject : Behaviour
{
    public bool showOnAndroid = true;
    public bool showOnIOS = true;
    public bool showOnAmazon = true;

    protected override void OnCreated() => UpdateState();

    public void UpdateState()
    {
        bool show = Platform.CurrentPlatform switch
        {
            PlatformType.Google => showOnAndroid,
            PlatformType.Apple => showOnIOS,
            PlatformType.Amazon => showOnAmazon,
            _ => false,
        };
        SceneObject.SetActive(show);
    }
}

/// <summary>
/// What the game asks of the window host: the host reads it each frame. Desktop mapping of the run-time
/// configuration: the display's frame rate with vsync, one pointer, the screen saver held off while playing.
/// </summary>
public sealed class HostSettings
{
    public enum LoadingPriority { Low, BelowNormal, Normal, High }

    public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;
    /// <summary>0 = the display's refresh rate.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }
    public bool MultiTouch { get; set; } = true;
    /// <summary>Keep the screen saver and display sleep away, where the system lets us.</summary>
    public bool InhibitScreenSaver { get; set; }
    /// <summary>The command line chose window or full screen; the stored choice is not applied then.</summary>
    public bool WindowModeGiven { get; set; }

    public static HostSettings Of(World world)
    {
        var s = world.GetService<HostSettings>();
        if (s == null) { s = new HostSettings(); world.SetService(s); }
        return s;
    }
}
