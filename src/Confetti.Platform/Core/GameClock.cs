namespace Confetti.Platform.Core;

/// <summary>Game time (scaled) and real time for one world; advanced only by the loop.</summary>
public sealed class GameClock
{
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game time accepts, so a stall does not teleport everything.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float realDt)
    {
        if (realDt < 0) realDt = 0;
        UnscaledDeltaTime = realDt;
        DeltaTime = MathF.Min(realDt, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        RealTime += realDt;
        FrameCount++;
    }
}
