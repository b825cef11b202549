namespace Confetti.Platform.Tweening;

/// <summary>What of its target a tween writes; overwriting tweens stop the others that share a flag with them.
/// World and local positions count as the same property of a transform.</summary>
[Flags]
public enum TweenProperty
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    Position = PositionX | PositionY | PositionZ,
    Rotation = 8,
    Scale = 16,
    /// <summary>Red, green and blue; a colour tween writes alpha too.</summary>
    Color = 32,
    Alpha = 64,
    Volume = 128,
    Size = 256,
}
