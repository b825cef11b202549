using System.Numerics;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, Rotation, ScaleX, ScaleY,
    /// <summary>Colour channels and alpha of the target's sprite renderer.</summary>
    ColorR, ColorG, ColorB, Alpha,
    /// <summary>Sprite of the target's sprite renderer (always stepped).</summary>
    Sprite,
    /// <summary>The target's active flag (always stepped; a value of 0.5 or more is active).</summary>
    Active,
}

public enum Interpolation { Linear, Step }

/// <summary>One key: a value at a time in seconds; a stepped key holds its value until the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, bool Step = false);

/// <summary>A clip event: delivered to <see cref="IAnimationEventReceiver"/> behaviours when playback passes its time.</summary>
public sealed record AnimationEvent(float Time, string Name, string? StringParameter = null);

/// <summary>Behaviours on an animator's object that hear its clip events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name, string? param);
}

/// <summary>Keys for one property of one object, addressed by a path relative to the animator ("" = itself).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys, Sprite?[]? sprites, Interpolation interpolation)
    {
        Path = path;
        Property = property;
        Keys = keys;
        Sprites = sprites;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    /// <summary>Sorted by time. For sprite tracks the value is an index into <see cref="Sprites"/>.</summary>
    internal Keyframe[] Keys { get; }
    internal Sprite?[]? Sprites { get; }
    public IReadOnlyList<Keyframe> KeyFrames => Keys;

    /// <summary>The value at a time in seconds: the first key's value before it, the last key's after it.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (a.Step || Interpolation == Interpolation.Step || b.Time <= a.Time) return a.Value;
        return a.Value + (b.Value - a.Value) * ((time - a.Time) / (b.Time - a.Time));
    }
}

/// <summary>
/// A clip built in code: keyframed tracks on the animator's object and its descendants, plus events at times.
/// Values between keys are interpolated linearly unless a track or key is stepped.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Sorted by time; equal times keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys) =>
        Curve(path, property, Interpolation.Linear, keys);

    public AnimationClip Curve(string path, AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        if (property == AnimatedProperty.Sprite) throw new ArgumentException("sprite tracks take sprites; use Sprites()", nameof(property));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _tracks.Add(new AnimationTrack(path, property, sorted,
            null, property == AnimatedProperty.Active ? Interpolation.Step : interpolation));
        return this;
    }

    /// <summary>Local position x and y.</summary>
    public AnimationClip Position(string path, params (float Time, Vector2 Value)[] keys) => Position(path, Interpolation.Linear, keys);

    public AnimationClip Position(string path, Interpolation interpolation, params (float Time, Vector2 Value)[] keys) =>
        Curve(path, AnimatedProperty.PositionX, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.X)).ToArray())
        .Curve(path, AnimatedProperty.PositionY, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.Y)).ToArray());

    /// <summary>Local rotation in degrees about z.</summary>
    public AnimationClip Rotation(string path, params (float Time, float Degrees)[] keys) => Rotation(path, Interpolation.Linear, keys);

    public AnimationClip Rotation(string path, Interpolation interpolation, params (float Time, float Degrees)[] keys) =>
        Curve(path, AnimatedProperty.Rotation, interpolation, keys.Select(k => new Keyframe(k.Time, k.Degrees)).ToArray());

    /// <summary>Local scale x and y.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector2 Value)[] keys) => Scale(path, Interpolation.Linear, keys);

    public AnimationClip Scale(string path, Interpolation interpolation, params (float Time, Vector2 Value)[] keys) =>
        Curve(path, AnimatedProperty.ScaleX, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.X)).ToArray())
        .Curve(path, AnimatedProperty.ScaleY, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.Y)).ToArray());

    /// <summary>The whole colour (alpha included) of the target's sprite renderer.</summary>
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) => Color(path, Interpolation.Linear, keys);

    public AnimationClip Color(string path, Interpolation interpolation, params (float Time, Color Value)[] keys) =>
        Curve(path, AnimatedProperty.ColorR, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.R)).ToArray())
        .Curve(path, AnimatedProperty.ColorG, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.G)).ToArray())
        .Curve(path, AnimatedProperty.ColorB, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.B)).ToArray())
        .Curve(path, AnimatedProperty.Alpha, interpolation, keys.Select(k => new Keyframe(k.Time, k.Value.A)).ToArray());

    /// <summary>Only the alpha of the target's sprite renderer.</summary>
    public AnimationClip Alpha(string path, params (float Time, float Alpha)[] keys) => Alpha(path, Interpolation.Linear, keys);

    public AnimationClip Alpha(string path, Interpolation interpolation, params (float Time, float Alpha)[] keys) =>
        Curve(path, AnimatedProperty.Alpha, interpolation, keys.Select(k => new Keyframe(k.Time, k.Alpha)).ToArray());

    /// <summary>Swaps the target renderer's sprite at each key.</summary>
    public AnimationClip Sprites(string path, params (float Time, Sprite? Sprite)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        var sprites = sorted.Select(k => k.Sprite).ToArray();
        var frames = sorted.Select((k, i) => new Keyframe(k.Time, i, Step: true)).ToArray();
        _tracks.Add(new AnimationTrack(path, AnimatedProperty.Sprite, frames, sprites, Interpolation.Step));
        return this;
    }

    /// <summary>Switches the target object on and off at each key.</summary>
    public AnimationClip Active(string path, params (float Time, bool Active)[] keys) =>
        Curve(path, AnimatedProperty.Active, Interpolation.Step, keys.Select(k => new Keyframe(k.Time, k.Active ? 1 : 0, Step: true)).ToArray());

    public AnimationClip Event(float time, string name, string? stringParameter = null) => AddEvent(new AnimationEvent(time, name, stringParameter));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > e.Time) at--;
        _events.Insert(at, e);
        return this;
    }

    public override string ToString() => Name;
}
