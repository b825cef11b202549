using Confetti.Game.Modules;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules.GrownUps;

/// <summary>A shell with the grown-ups' addresses configured (or not), the gate's clock on a fixed day.</summary>
internal sealed class GrownUpsShell
{
    public const string Config = """
        { "reviewUrl": "https://example.org/review", "storePageUrl": "https://example.org/confetti", "supportEmail": "help@example.org",
          "privacyPolicyUrl": "https://example.org/privacy" }
        """;

    public Shell Shell { get; }
    public string DataRoot { get; }
    public ParentalGateHandler Gate => Shell.Hub.GetComponent<ParentalGateHandler>()!;
    public RateUsDialogHandler Rating => Shell.Hub.GetComponent<RateUsDialogHandler>()!;
    public SettingsHandler Settings => Shell.Hub.GetComponent<SettingsHandler>()!;
    public RecordingLinkLauncher Links => Shell.Host.Links;

    public GrownUpsShell(string? config = Config, string? dataRoot = null)
    {
        DataRoot = dataRoot ?? HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(DataRoot);
        if (config != null) File.WriteAllText(Path.Combine(DataRoot, GameConfiguration.FileName), config);
        Shell = new Shell(dataRoot: DataRoot);
        Gate.today = () => new DateTime(2026, 12, 24);
    }

    /// <summary>Taps the year on the pad as a grown-up would, one key per frame.</summary>
    public void Type(string year)
    {
        foreach (var c in year)
        {
            int n = c - '0';
            PanelView.Click(Gate.inputButtons[n == 0 ? 9 : n - 1]);
            Shell.Step();
        }
    }

    /// <summary>Waits out the slide in, types a year and waits until the gate has gone and its action has run.</summary>
    public void PassGate(string year = "1980")
    {
        Shell.Seconds(0.6f);
        Type(year);
        Shell.Seconds(0.7f);
    }

    public int Played(string clip) => Shell.Host.Audio.Played.Count(p => p.Clip == clip);
    public int Logged(string fragment) => Shell.World.Log.Count(fragment);
    /// <summary>Events sent by the panels, leaving out the app's own open event of every start.</summary>
    public int PanelEvents() => Shell.World.Log.Lines.Count(l => l.Text.StartsWith("Analytics: ", StringComparison.Ordinal)
        && !l.Text.StartsWith("Analytics: first_app_open", StringComparison.Ordinal) && !l.Text.StartsWith("Analytics: app_open", StringComparison.Ordinal));
}
