using System.Globalization;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// The door to the grown-ups' corner: a year of birth typed on a digit pad (1 to 9, then 0). An age in
/// [<see cref="MinAge"/>, <see cref="MaxAge"/>] lets the waiting action through just after the gate has slid out;
/// anything else (too young, too old, a year still to come, text that is no year) plays the gentle error sound and
/// runs nothing. After the last digit touch stays blocked until the gate is gone, so no extra tap lands on the pad.
/// </summary>
public sealed class ParentalGateHandler : Behaviour
{
    public const int MinAge = 18, MaxAge = 100;
    public const float Duration = 0.52f;
    public const string EmptySlot = "-";

    public SceneObject? parentalGate;
    public List<SceneObject> inputTexts = new();
    public List<SceneObject> inputButtons = new();
    public SceneObject? closeButton;
    /// <summary>Today, as the desktop's clock tells it (tests set their own).</summary>
    public Func<DateTime> today = () => DateTime.Now;

    Action? _onAccessGranted;
    bool _checking;

    public int Requests { get; private set; }
    public bool IsShown => parentalGate != null && parentalGate.ActiveSelf && !_checking;

    protected override void OnStart()
    {
        PanelView.AddClick(closeButton, HideParentalGate);
        if (parentalGate != null)
        {
            CommonCanvasHandler.Instance?.InitPanel(parentalGate);
            parentalGate.SetActive(false);
        }
        for (int i = 0; i < inputButtons.Count; i++)
        {
            int number = (i + 1) % 10;
            PanelView.SetText(inputButtons[i], number.ToString(CultureInfo.InvariantCulture));
            PanelView.AddClick(inputButtons[i], () => OnButtonClicked(number));
        }
        ResetParentalGate();
    }

    protected override void OnDestroyed() => TouchBlockHandler.Block(this, false);

    /// <summary>The pad's labels, in list order.</summary>
    public IEnumerable<string> PadLabels => inputButtons.Select(b => PanelView.GetText(b));
    public string Entered => string.Concat(inputTexts.Select(t => PanelView.GetText(t)));

    public void ResetParentalGate()
    {
        foreach (var slot in inputTexts) PanelView.SetText(slot, EmptySlot);
        _checking = false;
        TouchBlockHandler.Block(this, false);
    }

    public void ShowParentalGate(Action? onAccessGranted)
    {
        Requests++;
        _onAccessGranted = onAccessGranted;
        ResetParentalGate();
        if (parentalGate != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Show, parentalGate);
        else Log.PrintError("Parental gate has no panel: nothing is let through");
    }

    public void OnButtonClicked(int number)
    {
        if (_checking || number is < 0 or > 9) return;
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        var free = inputTexts.FirstOrDefault(t => PanelView.GetText(t) == EmptySlot);
        if (free == null) return;
        PanelView.SetText(free, number.ToString(CultureInfo.InvariantCulture));
        if (inputTexts.Any(t => PanelView.GetText(t) == EmptySlot)) return;
        _checking = true;
        TouchBlockHandler.Block(this, true);
        ValidateDob(Entered);
    }

    public void ValidateDob(string dobString)
    {
        bool granted = false;
        if (!int.TryParse(dobString, NumberStyles.None, CultureInfo.InvariantCulture, out int year))
            Log.PrintError("Unable to parse dob!");
        else
        {
            int age = today().Year - year;
            granted = year <= today().Year && age >= MinAge && age <= MaxAge;
            Log.Print(granted ? "Access granted!" : "Access denied!");
        }
        if (granted) this.Invoke(OnCorrectAns, Duration);
        else PluginManager.Instance?.PlaySound(CommonSound.Error);
        Slide(PanelVisibility.Hide);
        // The block from the last digit lifts once the gate is out of the way.
        this.Invoke(() => TouchBlockHandler.Block(this, false), CommonCanvasHandler.AnimDuration);
    }

    public void OnCorrectAns()
    {
        try { _onAccessGranted?.Invoke(); }
        catch (Exception e) { World.Log.Error($"Parental gate action failed: {e}"); }
    }

    /// <summary>The close button: the gate leaves, the waiting action does not run.</summary>
    public void HideParentalGate()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        Slide(PanelVisibility.Hide);
    }

    void Slide(PanelVisibility v)
    {
        if (parentalGate != null) CommonCanvasHandler.Instance?.SetVisibility(v, parentalGate);
    }
}
