using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Input;

/// <summary>Keys the game listens for.</summary>
public enum Key { None, Escape, Enter, Space, Backspace, F11, F12, Left, Right, Up, Down, LeftAlt, RightAlt, M, S }

/// <summary>What the pointer and keyboard did this frame. Screen pixels, origin top left.</summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _pressed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>Went down this frame.</summary>
    public bool PointerPressed { get; set; }
    /// <summary>Went up this frame.</summary>
    public bool PointerReleased { get; set; }
    public float Scroll { get; set; }

    public bool KeyHeld(Key k) => _held.Contains(k);
    public bool KeyPressed(Key k) => _pressed.Contains(k);

    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Scroll = 0;
        _pressed.Clear();
    }

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_held.Add(k)) _pressed.Add(k); }
        else _held.Remove(k);
    }

    /// <summary>Takes this frame's press of a key away, so nothing after the taker acts on it.</summary>
    public bool ConsumeKey(Key k) => _pressed.Remove(k);

    /// <summary>
    /// One frame of keyboard from a window: the presses queued since the last frame, then each key's state now.
    /// A key pressed and released between two frames is in the queue but no longer down: it still counts as
    /// pressed this frame, and is not held.
    /// </summary>
    public void ApplyKeyboard(ReadOnlySpan<Key> queuedPresses, Func<Key, bool> isDown, ReadOnlySpan<Key> keys)
    {
        foreach (var k in queuedPresses)
            if (k != Key.None) _pressed.Add(k);
        foreach (var k in keys)
        {
            bool down = isDown(k);
            if (down) { if (_held.Add(k)) _pressed.Add(k); }
            else _held.Remove(k);
        }
    }
}

/// <summary>Fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    InputState State { get; }
    void Poll(World world);
}

/// <summary>
/// Input for tests and scripts: each queued action applies at one later poll, in order, so a press and a release
/// queued together arrive on two frames like a real click.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    readonly Queue<Action<InputState>> _queue = new();

    public InputState State { get; } = new();
    public int Pending => _queue.Count;

    public void Poll(World world)
    {
        State.BeginFrame();
        if (_queue.Count > 0) _queue.Dequeue()(State);
    }

    public SimulatedInput Down(Vector2 screen)
    {
        _queue.Enqueue(s => { s.PointerPosition = screen; if (!s.PointerHeld) s.PointerPressed = true; s.PointerHeld = true; });
        return this;
    }

    public SimulatedInput Move(Vector2 screen)
    {
        _queue.Enqueue(s => s.PointerPosition = screen);
        return this;
    }

    public SimulatedInput Up()
    {
        _queue.Enqueue(s => { if (s.PointerHeld) s.PointerReleased = true; s.PointerHeld = false; });
        return this;
    }

    public SimulatedInput Up(Vector2 screen)
    {
        _queue.Enqueue(s => { s.PointerPosition = screen; if (s.PointerHeld) s.PointerReleased = true; s.PointerHeld = false; });
        return this;
    }

    /// <summary>Press and release at one point over two frames.</summary>
    public SimulatedInput Click(Vector2 screen) => Down(screen).Up(screen);

    /// <summary>Press at a point, move in steps to another, release there.</summary>
    public SimulatedInput Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        return Up(to);
    }

    public SimulatedInput Key(Key k)
    {
        _queue.Enqueue(s => s.SetKey(k, true));
        _queue.Enqueue(s => s.SetKey(k, false));
        return this;
    }

    /// <summary>A frame with nothing new.</summary>
    public SimulatedInput Idle()
    {
        _queue.Enqueue(static _ => { });
        return this;
    }
}
