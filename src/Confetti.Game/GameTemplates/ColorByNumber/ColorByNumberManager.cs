using System.Numerics;
using Confetti.Game.GameTemplates.Coloring;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Paint;
using Confetti.Platform.UI;

namespace Confetti.Game.GameTemplates.ColorByNumber;

/// <summary>
/// Color by number: a coloring page whose parts carry numbers, and a button per colour with its number. A tap on a
/// part of the selected colour fills it with that colour and takes its number away; a tap on any other part changes
/// nothing visible. A colour's button goes once its last part is right; when every part is right the game reports
/// completion, once. Each marker is matched to the part under it by where it lies on the page, not by the order of
/// the page's children.
/// </summary>
public sealed class ColorByNumberManager : Behaviour
{
    public sealed class Data
    {
        public Color Color;
        public string Number = "";
        /// <summary>One marker per area of this colour (its number on the page), in part order.</summary>
        public Transform[] ColorAreas = [];
        /// <summary>Running index of this colour's first marker.</summary>
        public int Address;
        public int Index;
    }

    public AudioClip? colorSelectSoundClip;
    public Data[] _colorData = [];
    /// <summary>A button: an image, a child text and a first child image used as the selection highlight.</summary>
    public Template? _button;
    public Transform? _buttonParent;
    public Color highlightColor = Color.Black, highlightOffColor = Color.White;
    public GameEvent OnCorrectColor = new();
    public GameEvent OnIncorrectColor = new();
    public GameEvent OnGameComplete = new();

    ColoringMultipleSprites? _coloringManager;
    Data? _currentData;
    readonly Dictionary<int, Color> _targetColors = new();
    readonly Dictionary<int, Color> _currentColors = new();
    readonly Dictionary<int, int> _markerOfPart = new();
    Image? _highlight;
    bool _gameCompleteInvoked;
    int[] _areasColored = [];
    readonly List<Button> _buttons = new();

    public ColoringMultipleSprites? Page => _coloringManager;
    public Data? Selected => _currentData;
    public IReadOnlyList<Button> Buttons => _buttons;
    public bool IsComplete => _gameCompleteInvoked;
    public int AreasColored(int color) => _areasColored[color];
    /// <summary>The marker whose area is this part of the page, or -1.</summary>
    public int MarkerOfPart(int part) => _markerOfPart.TryGetValue(part, out var m) ? m : -1;

    protected override void OnCreated()
    {
        _coloringManager = SceneObject.GetComponentInChildren<ColoringMultipleSprites>();
        if (_coloringManager == null) { World.Log.Error($"\"{Name}\" has no coloring page among its children"); return; }
        _coloringManager.UseFixedPoints = true;
        _coloringManager.IsBucketColoring = true;
        int running = 0;
        for (int c = 0; c < _colorData.Length; c++)
        {
            var data = _colorData[c];
            foreach (var marker in data.ColorAreas)
            {
                // Seeds are offsets from the page's centre: the marker's place on the page, wherever the page stands.
                var local = _coloringManager.Transform.InverseTransformPoint(new Vector2(marker.Position.X, marker.Position.Y));
                _coloringManager.Points.Add(local);
                _targetColors[running] = data.Color;
                _currentColors[running] = Color.White;
                running++;
            }
            data.Index = c;
        }
        _areasColored = new int[_colorData.Length];
    }

    protected override void OnStart()
    {
        if (_coloringManager == null || _colorData.Length == 0) return;
        for (int i = 0; i < _colorData.Length; i++)
        {
            var data = _colorData[i];
            if (i > 0) data.Address = _colorData[i - 1].Address + _colorData[i - 1].ColorAreas.Length;
            if (_button == null || _buttonParent == null) continue;
            var o = World.Instantiate(_button, _buttonParent.SceneObject);
            var text = o.GetComponentInChildren<UIText>();
            if (text != null) text.Text = data.Number;
            var image = o.GetComponent<Image>();
            if (image != null) image.Color = data.Color;
            var button = o.GetComponent<Button>()!;
            _buttons.Add(button);
            button.OnClick.AddListener(() =>
            {
                if (colorSelectSoundClip != null) Shell.PlaySound(colorSelectSoundClip);
                Select(data);
            });
        }
        _coloringManager.OnLoadingComplete.AddListener(MatchMarkersToParts);
        _coloringManager.OnPointerDownEvent.AddListener(OnPointerDown);
        _coloringManager.OnPointerUpEvent.AddListener(_ => CheckComplete());
        // Bucket taps raise no touch-up on the page: the check follows each fill instead.
        _coloringManager.OnBucketFillComplete.AddListener(CheckComplete);
        Select(_colorData[0]);
    }

    /// <summary>Selects a colour: its button's highlight shows, the old one's goes.</summary>
    public void Select(Data data)
    {
        if (_highlight != null) _highlight.Color = highlightOffColor;
        _highlight = data.Index < _buttons.Count ? FirstChildImage(_buttons[data.Index].SceneObject) : null;
        if (_highlight != null) _highlight.Color = highlightColor;
        _currentData = data;
    }

    static Image? FirstChildImage(SceneObject button)
    {
        foreach (var child in button.Children)
            if (child.GetComponent<Image>() is { } image) return image;
        return null;
    }

    void MatchMarkersToParts()
    {
        var page = _coloringManager!;
        if (page.Map == null) return;
        float ppu = page.Height / page.PageWorldHeight;
        for (int m = 0; m < page.Points.Count; m++)
        {
            var (x, y) = PageBuilder.SeedPixel(page.Points[m], ppu, page.Width, page.Height);
            int part = page.Map.RegionAt(x, y);
            if (part < 0 || part >= page.Parts.Count || page.Parts[part].Mask.PixelCount == 0 || !_markerOfPart.TryAdd(part, m))
            {
                // An area that is no part of its own can never be coloured: counted right at once, so the page can end.
                World.Log.Warn($"Color by number: area {m + 1} of \"{page.PageName}\" lies on no part of its own");
                MarkRight(m);
            }
        }
    }

    (Data Data, int Slot)? ColorOf(int marker)
    {
        foreach (var d in _colorData)
            if (marker >= d.Address && marker - d.Address < d.ColorAreas.Length) return (d, marker - d.Address);
        return null;
    }

    /// <summary>Records an area as right; the last of its colour takes the colour's button away.</summary>
    void MarkRight(int marker)
    {
        if (ColorOf(marker) is not var (data, slot)) return;
        data.ColorAreas[slot].SceneObject.SetActive(false);
        if (_currentColors[marker] != _targetColors[marker])
        {
            _areasColored[data.Index]++;
            if (_areasColored[data.Index] == data.ColorAreas.Length && data.Index < _buttons.Count)
            {
                _buttons[data.Index].SceneObject.SetActive(false);
                if (_currentData == data) SelectNextLeft();
            }
        }
        _currentColors[marker] = _targetColors[marker];
    }

    void SelectNextLeft()
    {
        foreach (var d in _colorData)
            if (_areasColored[d.Index] < d.ColorAreas.Length) { Select(d); return; }
    }

    /// <summary>A part was touched: the selected colour when it is the part's own, else the colour it has already.</summary>
    public void OnPointerDown(PaintSurface surface)
    {
        var page = _coloringManager;
        if (page == null || _currentData == null) return;
        int part = -1;
        for (int k = 0; k < page.Parts.Count; k++)
            if (page.Parts[k].Surface == surface) { part = k; break; }
        if (part < 0) return;
        // A tap the page will not fill (a fill already running there, or too many at once) must not count either.
        if (page.Parts[part].Filling || page.FillsRunning >= page.MaxConcurrentFillLimit) return;
        int marker = MarkerOfPart(part);
        var selected = _currentData;
        if (marker >= 0 && marker >= selected.Address && marker - selected.Address < selected.ColorAreas.Length)
        {
            page.CurrentBrushData.BrushColor = selected.Color;
            MarkRight(marker);
            page.FillSpeed = 5;
            OnCorrectColor.Invoke();
            return;
        }
        page.CurrentBrushData.BrushColor = marker >= 0 ? _currentColors[marker] : Color.White;
        page.FillSpeed = 10;
        OnIncorrectColor.Invoke();
    }

    public void CheckComplete()
    {
        if (_gameCompleteInvoked || _coloringManager is not { Loaded: true }) return;
        foreach (var (k, target) in _targetColors)
            if (_currentColors[k] != target) return;
        _gameCompleteInvoked = true;
        OnGameComplete.Invoke();
    }
}
