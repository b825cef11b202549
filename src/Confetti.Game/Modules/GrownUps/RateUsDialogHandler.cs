using System.Globalization;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// The game's own rating dialog: five stars; four or five lead (behind the gate) to the review page, one to three to
/// the feedback mail. "Rated" is stored only once the review page has really opened, and then the dialog stays away.
/// Without a configured review page the dialog does not show at all.
/// </summary>
public sealed class RateUsDialogHandler : Behaviour
{
    public SceneObject? rateUsDialog;
    public SceneObject? giveFeedbackBtn;
    public List<SceneObject> starButtons = new();
    public SceneObject? closeButton;

    public int OpenCount { get; private set; }
    public bool AlreadyRated => SettingsStore.Of(World).GetInt(StoredSettings.Rated, StoredSettings.RatedDefault) == 1;

    protected override void OnStart()
    {
        for (int i = 0; i < starButtons.Count; i++)
        {
            int stars = i + 1;
            PanelView.AddClick(starButtons[i], () => UserRatingSelected(stars));
        }
        PanelView.AddClick(closeButton, OnClick_CloseButton);
        PanelView.AddClick(giveFeedbackBtn, OnClick_GiveFeedback);
        giveFeedbackBtn?.Parent?.SetActive(false);
        if (rateUsDialog != null)
        {
            CommonCanvasHandler.Instance?.InitPanel(rateUsDialog);
            rateUsDialog.SetActive(false);
        }
    }

    public void OpenRateUsDialog()
    {
        OpenCount++;
        if (AlreadyRated) return;
        if (GameConfiguration.Of(World).ReviewUrl == null) { Log.Print("Rate us dialog skipped: no review page configured"); return; }
        giveFeedbackBtn?.Parent?.SetActive(false);
        Slide(PanelVisibility.Show);
    }

    public void CloseRateUsDialog() => Slide(PanelVisibility.Hide);

    public void UserRatingSelected(int stars)
    {
        AnalyticsHandler.LogEvent("custom_rateus_popup",
            new Parameter("user_action", "{0}_star_clicked".Replace("{0}", stars.ToString(CultureInfo.InvariantCulture))));
        if (stars >= 4) OnClick_RateUs(); else OnClick_GiveFeedback();
    }

    public void OnClick_RateUs()
    {
        CloseRateUsDialog();
        OutboundLinks.OpenBehindGate(World, GameConfiguration.Of(World).ReviewUrl,
            () => SettingsStore.Of(World).SetInt(StoredSettings.Rated, 1));
    }

    public void OnClick_GiveFeedback()
    {
        CloseRateUsDialog();
        EmailHandler.SendEmail("");
    }

    public void OnClick_ShowFeedbackButton() => giveFeedbackBtn?.Parent?.SetActive(true);

    public void OnClick_CloseButton()
    {
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        CloseRateUsDialog();
    }

    void Slide(PanelVisibility v)
    {
        if (rateUsDialog != null) CommonCanvasHandler.Instance?.SetVisibility(v, rateUsDialog);
    }
}
