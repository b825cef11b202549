using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Menus;

/// <summary>
/// The splash intro (our stand-in for a video): the cast and balloons animate for <see cref="Length"/> seconds with
/// the jingle, then <see cref="loopPointReached"/> is raised once. A tap after the first half second skips to the end.
/// </summary>
public sealed class SplashIntro : Behaviour
{
    public float Length = 3.2f;
    public float SkipAfter = 0.5f;
    public GameEvent loopPointReached = new();
    /// <summary>Called with the intro's time when it starts playing (the screen's animation binds here).</summary>
    public Action<SplashIntro>? onPlay;

    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }
    bool _ended;

    public void Play()
    {
        if (IsPlaying || _ended) return;
        IsPlaying = true;
        Time = 0;
        onPlay?.Invoke(this);
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        Time += World.Clock.DeltaTime;
        bool skip = Time >= SkipAfter && World.Input.State.PointerPressed;
        if (Time >= Length || skip) End();
    }

    void End()
    {
        if (_ended) return;
        _ended = true;
        IsPlaying = false;
        World.Log.Info("Splash intro ended");
        loopPointReached.Invoke();
    }
}
