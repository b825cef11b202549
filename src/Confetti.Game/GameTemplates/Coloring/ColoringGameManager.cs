/*
 * Connects the buttons of a coloring screen to a ColoringMultipleSprites page. OnStart adds the
 * click listeners and picks the starting tool, colour and size; later picks edit the page's
 * CurrentBrushData, which the page reads when a stroke or fill begins. The page reports each
 * finished step through OnStepDone, and two stacks here remember which surface it was on, while
 * the surfaces themselves hold the pixels to take back or bring back. Undo and redo move a surface
 * from one stack to the other and ask the page to save.
 */
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Paint;
using Confetti.Platform.UI;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>
/// The coloring screen around a page: colour and pattern palettes, brush and bucket, brush sizes, undo and redo.
/// Undo walks back over the surfaces that last changed, across parts, at most <see cref="UndoLimit"/> steps.
/// </summary>
public sealed class ColoringGameManager : Behaviour
{
    public const int UndoLimit = 9;

    public ColoringMultipleSprites? _coloringManger;
    /// <summary>Shows the current colour or pattern.</summary>
    public Image? _currentSelected;
    /// <summary>Each child a button whose image's colour is the colour it picks.</summary>
    public SceneObject? _colorPalette;
    /// <summary>Each child a button whose image's sprite is the pattern it picks.</summary>
    public SceneObject? _texturePalette;
    /// <summary>Each child a button picking the brush size at the same place in <see cref="BrushSizes"/>.</summary>
    public SceneObject? _sizePalette;
    public float[] BrushSizes = [36f, 72f, 140f];
    public SceneObject? _brushTool, _bucketTool, _undoButton, _redoButton;

    /// <summary>
    /// One entry per step, newest last, so a surface appears as often as it was painted. After
    /// steps on A, B, A, undo visits A, B, A from the end, and redo then replays them in their
    /// first order.
    /// </summary>
    readonly List<PaintSurface> _undoStack = new(), _redoStack = new();

    public int UndoDepth => _undoStack.Count;
    public int RedoDepth => _redoStack.Count;

    protected override void OnStart()
    {
        var page = _coloringManger;
        if (page == null) { World.Log.Error("Coloring screen has no page"); return; }
        page.OnStepDone.AddListener(OnStep);
        if (_colorPalette != null)
            foreach (var b in _colorPalette.Children)
            {
                var img = b.GetComponent<Image>();
                if (img == null) continue;
                // The colour is read from the image at the click, not when the listener is added.
                OnClick(b, () => PickColor(img.Color, b));
            }
        if (_texturePalette != null)
            foreach (var b in _texturePalette.Children)
            {
                // A button without a textured sprite has no pattern to offer and gets no listener.
                var img = b.GetComponent<Image>();
                if (img?.Sprite?.Texture is not { } pattern) continue;
                OnClick(b, () => PickPattern(pattern, img.Sprite, b));
            }
        // Stops at the shorter of the two lists, so a button without a matching size gets no
        // listener.
        if (_sizePalette != null)
            for (int i = 0; i < _sizePalette.Children.Count && i < BrushSizes.Length; i++)
            {
                // Copied to a local because the lambda would otherwise share the loop variable i,
                // which has moved on by the time of a click.
                float size = BrushSizes[i];
                var b = _sizePalette.Children[i];
                OnClick(b, () => PickSize(size, b));
            }
        if (_brushTool != null) OnClick(_brushTool, () => SetBucket(false));
        if (_bucketTool != null) OnClick(_bucketTool, () => SetBucket(true));
        if (_undoButton != null) OnClick(_undoButton, OnUndoButtonClick);
        if (_redoButton != null) OnClick(_redoButton, OnRedoButtonClick);
        SetBucket(page.IsBucketColoring);
        if (_colorPalette?.Children.FirstOrDefault() is { } first && first.GetComponent<Image>() is { } fi) PickColor(fi.Color, first);
        if (_sizePalette != null && _sizePalette.Children.Count > 1) PickSize(BrushSizes[1], _sizePalette.Children[1]);
        RefreshButtons();
    }

    static void OnClick(SceneObject o, Action a)
    {
        // An object without a Button is passed over silently; with one, the click sound plays
        // before the action.
        var b = o.GetComponent<Button>();
        b?.OnClick.AddListener(() => { Shell.PlaySound(CommonSound.ButtonClick); a(); });
    }

    public void PickColor(Color c, SceneObject? button = null)
    {
        if (_coloringManger == null) return;
        // BrushData is a struct, so d is a copy and the change takes effect only when it is
        // written back. The pattern texture may stay in it, since ApplyTo ignores it while
        // UsePattern is off.
        var d = _coloringManger.CurrentBrushData;
        d.UsePattern = false;
        d.BrushColor = c;
        _coloringManger.CurrentBrushData = d;
        if (_currentSelected != null) { _currentSelected.Sprite = _swatchSprite ??= _currentSelected.Sprite; _currentSelected.Color = c; }
        Mark(_colorPalette, button);
        Mark(_texturePalette, null);
    }

    /// <summary>
    /// The preview's plain sprite, remembered at the first pick so that a colour picked after a
    /// pattern can put it back.
    /// </summary>
    Sprite? _swatchSprite;

    public void PickPattern(Texture2D pattern, Sprite? sprite = null, SceneObject? button = null)
    {
        if (_coloringManger == null) return;
        var d = _coloringManger.CurrentBrushData;
        d.UsePattern = true;
        d.BrushColor = Color.White;
        d.PatternTexture = pattern;
        _coloringManger.CurrentBrushData = d;
        if (_currentSelected != null) { _swatchSprite ??= _currentSelected.Sprite; _currentSelected.Sprite = sprite; _currentSelected.Color = Color.White; }
        Mark(_texturePalette, button);
        Mark(_colorPalette, null);
    }

    public void PickSize(float size, SceneObject? button = null)
    {
        if (_coloringManger == null) return;
        var d = _coloringManger.CurrentBrushData;
        d.BrushSize = size;
        _coloringManger.CurrentBrushData = d;
        Mark(_sizePalette, button);
        // ApplyTo sets the size only for strokes, so picking one also leaves the bucket for the
        // brush.
        SetBucket(false);
    }

    public void SetBucket(bool bucket)
    {
        if (_coloringManger == null) return;
        _coloringManger.IsBucketColoring = bucket;
        Highlight(_brushTool, !bucket);
        Highlight(_bucketTool, bucket);
    }

    /// <summary>The picked button stands out a little bigger; its neighbours return to rest.</summary>
    static void Mark(SceneObject? palette, SceneObject? picked)
    {
        // A null picked matches no child and returns the whole palette to rest; this is how a
        // colour pick clears the pattern palette and the reverse.
        if (palette == null) return;
        foreach (var c in palette.Children) Highlight(c, c == picked);
    }

    static void Highlight(SceneObject? o, bool on)
    {
        if (o == null) return;
        o.Transform.LocalScale = new Vector3(on ? 1.18f : 1f, on ? 1.18f : 1f, 1);
    }

    void OnStep(PaintSurface s)
    {
        _undoStack.Add(s);
        // The tenth step pushes out the oldest entry, keeping nine.
        if (_undoStack.Count > UndoLimit) _undoStack.RemoveAt(0);
        // A new step ends the chance to redo what was undone before it.
        _redoStack.Clear();
        RefreshButtons();
    }

    public void OnUndoButtonClick()
    {
        if (_undoStack.Count == 0) return;
        var s = _undoStack[^1];
        _undoStack.RemoveAt(_undoStack.Count - 1);
        // A surface may have been disposed since its step; its entry is then dropped, and the
        // click changes no picture.
        if (!s.IsDisposed && s.CanUndo) s.Undo();
        // Asked after the undo, so the surface goes on the redo stack only if it really has
        // something to bring back.
        if (!s.IsDisposed && s.CanRedo) _redoStack.Add(s);
        // Undo raises no OnStepDone here, so the save has to be requested directly.
        _coloringManger?.ScheduleSave();
        RefreshButtons();
    }

    public void OnRedoButtonClick()
    {
        if (_redoStack.Count == 0) return;
        var s = _redoStack[^1];
        _redoStack.RemoveAt(_redoStack.Count - 1);
        if (!s.IsDisposed && s.CanRedo) s.Redo();
        // Added straight to the stack rather than through OnStep, which would clear the remaining
        // redo entries.
        if (!s.IsDisposed && s.CanUndo) _undoStack.Add(s);
        _coloringManger?.ScheduleSave();
        RefreshButtons();
    }

    /// <summary>Undo and redo look faded while there is nothing to take back or bring back.</summary>
    void RefreshButtons()
    {
        Fade(_undoButton, _undoStack.Count > 0);
        Fade(_redoButton, _redoStack.Count > 0);
    }

    static void Fade(SceneObject? o, bool on)
    {
        // Only the tint changes, to white at 45% opacity; a click on a faded button still reaches
        // its handler, which returns at once on an empty stack.
        if (o?.GetComponent<Image>() is { } img) img.Color = on ? Color.White : new Color(1, 1, 1, 0.45f);
    }
}
