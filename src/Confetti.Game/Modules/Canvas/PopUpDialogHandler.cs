/*
 * Fills and slides one shared dialog, whose objects must be assigned before OnStart runs. Each
 * ShowPopUp call empties the dialog with ResetDialog, writes its texts, sets up the buttons it
 * wants and ends in Show, which asks CommonCanvasHandler for the slide. A press runs the caller's
 * action and then hides the dialog. There is one dialog and one stored action per button, so a new
 * call replaces what the previous one set.
 */
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>The reusable message box: a title, a message and no, one or two buttons, sliding on the overlay canvas.</summary>
public sealed class PopUpDialogHandler : Behaviour
{
    public SceneObject? popUpDailog;
    public SceneObject? titleField;
    public SceneObject? messageField;
    public SceneObject? positiveBtn;
    public SceneObject? negativeBtn;
    SceneObject? _positiveBtnLabel;
    SceneObject? _negativeBtnLabel;
    Action? _onPositiveBtnClicked;
    Action? _onNegativeBtnClicked;

    public string Title => PanelView.GetText(titleField);
    public string Message => PanelView.GetText(messageField);
    public string PositiveLabel => PanelView.GetText(_positiveBtnLabel ?? positiveBtn);
    public string NegativeLabel => PanelView.GetText(_negativeBtnLabel ?? negativeBtn);

    protected override void OnStart()
    {
        // PanelView finds the first text inside an object, so the button itself can stand for its
        // label. Until this runs the label fields are null and label writes are dropped, so
        // ShowPopUp calls belong after it.
        _positiveBtnLabel = positiveBtn;
        _negativeBtnLabel = negativeBtn;
        ResetDialog();
        if (popUpDailog != null) CommonCanvasHandler.Instance?.InitPanel(popUpDailog);
        popUpDailog?.SetActive(false);
    }

    /// <summary>
    /// Removing the listeners also retires the stored actions: they stay in their fields, but no
    /// press reaches them. Both buttons end inactive, so each ShowPopUp variant activates just
    /// those it needs.
    /// </summary>
    void ResetDialog()
    {
        PanelView.SetText(titleField, "");
        PanelView.SetText(messageField, "");
        PanelView.SetText(_positiveBtnLabel, "");
        PanelView.SetText(_negativeBtnLabel, "");
        PanelView.ClearClicks(positiveBtn);
        PanelView.ClearClicks(negativeBtn);
        positiveBtn?.SetActive(false);
        negativeBtn?.SetActive(false);
    }

    public void ShowPopUpWithNoButton(string title, string message)
    {
        ResetDialog();
        PanelView.SetText(titleField, title);
        PanelView.SetText(messageField, message);
        Show();
    }

    public void ShowPopUpWithSingleButton(string title, string message, string btnLabel, Action? onBtnClick)
    {
        ResetDialog();
        PanelView.SetText(titleField, title);
        PanelView.SetText(messageField, message);
        SetUpPositive(btnLabel, onBtnClick);
        Show();
    }

    public void ShowPopUpWithDoubleButton(string title, string message, string positivebtnLabel, Action? onPositiveBtnClick,
        string negativebtnLabel, Action? onNegativeBtnClick)
    {
        ResetDialog();
        PanelView.SetText(titleField, title);
        PanelView.SetText(messageField, message);
        SetUpPositive(positivebtnLabel, onPositiveBtnClick);
        negativeBtn?.SetActive(true);
        PanelView.SetText(_negativeBtnLabel, negativebtnLabel);
        _onNegativeBtnClicked = onNegativeBtnClick;
        PanelView.AddClick(negativeBtn, OnNegativeClicked);
        Show();
    }

    void SetUpPositive(string label, Action? onClick)
    {
        positiveBtn?.SetActive(true);
        PanelView.SetText(_positiveBtnLabel, label);
        _onPositiveBtnClicked = onClick;
        PanelView.AddClick(positiveBtn, OnPositiveClicked);
    }

    void Show()
    {
        // One button sits in the middle; two share the width.
        if (positiveBtn != null && negativeBtn != null)
        {
            var at = PanelView.GetAnchored(positiveBtn);
            // Reads the negative button's active flag, so the buttons must be set up before Show.
            // With two, X becomes -170, mirroring the negative button built at 170; alone it
            // becomes 0. Y is kept.
            PanelView.SetAnchored(positiveBtn, at with { X = negativeBtn.ActiveSelf ? -OverlayCanvasBuilder.ButtonSpacing : 0 });
        }
        if (popUpDailog != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Show, popUpDailog);
    }

    void OnPositiveClicked() { Run(_onPositiveBtnClicked); HidePopUpDialog(); }
    void OnNegativeClicked() { Run(_onNegativeBtnClicked); HidePopUpDialog(); }

    /// <summary>
    /// An exception from the caller's action is logged and goes no further, so the hide that
    /// follows in the click handlers still happens.
    /// </summary>
    void Run(Action? a)
    {
        try { a?.Invoke(); }
        catch (Exception e) { World.Log.Error($"Pop-up button action failed: {e}"); }
    }

    public void HidePopUpDialog()
    {
        if (popUpDailog != null) CommonCanvasHandler.Instance?.SetVisibility(PanelVisibility.Hide, popUpDailog);
    }
}
