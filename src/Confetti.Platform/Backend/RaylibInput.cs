using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Input;
using Raylib_cs;

namespace Confetti.Platform.Backend;

/// <summary>
/// Mouse and keyboard from the window, with the pointer mapped into design pixels through the letterbox. Scripted
/// events can be injected; once a script has moved the pointer, the real mouse no longer overrides it.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.M, KeyboardKey.M), (Key.S, KeyboardKey.S),
    ];

    static readonly Key[] Keys = Array.ConvertAll(KeyMap, m => m.Key);
    static readonly Func<Key, bool> IsDown = k => Raylib.IsKeyDown(RaylibKey(k));
    readonly Key[] _queued = new Key[16];

    readonly Queue<(ScriptKind Kind, Vector2 Pos, Key Key)> _injected = new();
    readonly List<Key> _scriptKeysDown = new();
    bool _scripted;
    bool _realHeld, _scriptHeld;

    enum ScriptKind { Down, Up, Move, Key }

    public InputState State { get; } = new();
    /// <summary>Window pixels to design pixels: design = (window - Offset) / Scale.</summary>
    public Vector2 Offset { get; set; }
    public float Scale { get; set; } = 1f;

    public void InjectDown(Vector2 design) => _injected.Enqueue((ScriptKind.Down, design, Key.None));
    public void InjectUp(Vector2 design) => _injected.Enqueue((ScriptKind.Up, design, Key.None));
    public void InjectMove(Vector2 design) => _injected.Enqueue((ScriptKind.Move, design, Key.None));
    public void InjectKey(Key key) => _injected.Enqueue((ScriptKind.Key, default, key));

    static Key OurKey(KeyboardKey rk)
    {
        foreach (var (k, r) in KeyMap) if (r == rk) return k;
        return Key.None;
    }

    static KeyboardKey RaylibKey(Key k)
    {
        foreach (var (key, r) in KeyMap) if (key == k) return r;
        return KeyboardKey.Null;
    }

    /// <summary>Runs right after each poll, before the game sees the frame's input (the window's own keys).</summary>
    public Action<InputState>? AfterPoll { get; set; }

    public void Poll(World world)
    {
        State.BeginFrame();
        foreach (var k in _scriptKeysDown) State.SetKey(k, false);
        _scriptKeysDown.Clear();
        // The key state alone misses a tap shorter than a frame; raylib's queue of presses keeps it.
        int queued = 0;
        for (int code; (code = Raylib.GetKeyPressed()) != 0;)
            if (queued < _queued.Length) _queued[queued++] = OurKey((KeyboardKey)code);
        State.ApplyKeyboard(_queued.AsSpan(0, queued), IsDown, Keys);

        bool realHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        var real = (Raylib.GetMousePosition() - Offset) / Scale;
        bool realMoved = Raylib.GetMouseDelta() != Vector2.Zero;
        if (realMoved || realHeld != _realHeld) _scripted = false;

        // One scripted pointer change a frame, so a press and release in one frame still arrive as a click.
        if (_injected.Count > 0)
        {
            var (kind, pos, key) = _injected.Dequeue();
            if (kind == ScriptKind.Key) { State.SetKey(key, true); _scriptKeysDown.Add(key); }
            else
            {
                _scripted = true;
                State.PointerPosition = pos;
                if (kind == ScriptKind.Down && !_scriptHeld) { _scriptHeld = true; State.PointerPressed = true; }
                else if (kind == ScriptKind.Up && _scriptHeld) { _scriptHeld = false; State.PointerReleased = true; }
                State.PointerHeld = _scriptHeld;
            }
        }
        else if (!_scripted)
        {
            State.PointerPosition = real;
            if (realHeld && !State.PointerHeld) State.PointerPressed = true;
            if (!realHeld && State.PointerHeld) State.PointerReleased = true;
            State.PointerHeld = realHeld;
            _scriptHeld = realHeld;
        }
        _realHeld = realHeld;
        State.Scroll = Raylib.GetMouseWheelMove();
        AfterPoll?.Invoke(State);
    }
}
