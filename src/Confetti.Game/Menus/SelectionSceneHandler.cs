using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Menus;

/// <summary>
/// The category screen: a row of big buttons, each opening a category's games or starting one game directly.
/// The choice goes into <see cref="SelectionScenePreference"/>; the scroll position is kept for the way back.
/// </summary>
public sealed class SelectionSceneHandler : Behaviour
{
    public sealed class ButtonData
    {
        public SceneObject? ButtonReference;
        /// <summary>Address stored as the category's name: a sub-category template, or a sequence template.</summary>
        public string PrefabName = "";
        public bool IsSubSelection = true;
    }

    public const float GlideDelay = 1.8f, GlideDuration = 3f;

    public ButtonData[] buttonDataList = [];
    public bool showBannerAd = true;
    public ScrollRect? _scrollRect;
    /// <summary>The categories document could not be read: the row is empty and the error pop-up says so.</summary>
    public bool DocumentFailed;

    bool _leaving;
    Tween? _glide;

    /// <summary>The introduction glide is under way (or waiting for its start).</summary>
    public bool IsGliding => _glide is { IsActive: true };

    /// <summary>Saved when a category is chosen, reset by the back button.</summary>
    public static float ScrollPosition
    {
        get => MenuState.Current.SelectionScrollPosition;
        set => MenuState.Current.SelectionScrollPosition = value;
    }

    protected override void OnStart()
    {
        SelectionScenePreference.CategoryData ??= new SelectionSceneData.CategoryData();
        if (_scrollRect != null)
        {
            if (ScrollPosition != 0) _scrollRect.HorizontalNormalizedPosition = ScrollPosition;
            else PlayIntroGlide(_scrollRect);
        }
        foreach (var b in buttonDataList)
        {
            if (b.ButtonReference == null) continue;
            var data = b;
            MenuUI.SetAction(b.ButtonReference, () => OnCategoryButton(data));
        }
        Shell.RevealScene();
        Shell.ShowBannerAd(showBannerAd);
        if (DocumentFailed) Shell.ShowInternalIssuePopUp();
    }

    /// <summary>
    /// Shows the row's far end (one full width on) at once, then glides it back to where it rests: the hint that the
    /// row scrolls. The ends are fixed now, so nothing that happens during the delay changes them.
    /// </summary>
    void PlayIntroGlide(ScrollRect scroll)
    {
        float rest = scroll.HorizontalNormalizedPosition;
        scroll.HorizontalNormalizedPosition = rest + 1;
        float from = scroll.HorizontalNormalizedPosition;
        if (from == rest) return;   // a row that fits the screen has nowhere to glide from
        float k = 0;
        _glide = Tween.To(World, () => k, v => { k = v; scroll.HorizontalNormalizedPosition = from + (rest - from) * v; }, 1f, GlideDuration)
            .SetEase(Ease.InOutSine).SetDelay(GlideDelay).SetTarget(this);
    }

    protected override void OnFrame()
    {
        // The child's own swipe wins over the hint.
        if (_glide != null && _scrollRect is { IsDragging: true }) { _glide.Kill(); _glide = null; }
    }

    protected override void OnDestroyed() => _glide?.Kill();

    void OnCategoryButton(ButtonData b)
    {
        if (_leaving) return;
        if (!ButtonName.Parse(b.PrefabName).HasAddress)
        {
            // An empty name would match the first template of the catalogue: refuse it.
            World.Log.Warn("Category button without a target");
            Shell.PlaySound(CommonSound.WrongFeedback);
            return;
        }
        _leaving = true;
        ScrollPosition = _scrollRect?.HorizontalNormalizedPosition ?? 0;
        var record = SelectionScenePreference.CategoryData ??= new SelectionSceneData.CategoryData();
        record.categoryName = b.PrefabName.Trim();
        int target;
        if (b.IsSubSelection)
        {
            AnalyticsHandler.LogEvent("category_selected", ("category_name", AnalyticsHandler.RemovePrefabAndCloneText(b.PrefabName)));
            target = MenuSceneIndex.SubSelection;
        }
        else
        {
            AnalyticsHandler.LogEvent("sub_category_selected", ("sub_category_name", AnalyticsHandler.RemovePrefabAndCloneText(b.PrefabName)));
            SubSelectionScenePreference.GameIndex = -1;
            target = MenuSceneIndex.Game;
        }
        Shell.SwitchSceneAndWait(target, true, null);
        Shell.PlaySound(CommonSound.ButtonClick);
    }

    /// <summary>For buttons wired in content to a category document.</summary>
    public void HandleCategoryButtonClicked(string jsonName)
    {
        if (_leaving) return;
        _leaving = true;
        Shell.PlaySound(CommonSound.PlayButtonClick);
        SelectionScenePreference.CategoryData = new SelectionSceneData.CategoryData { categoryJsonName = jsonName + ".json" };
        AnalyticsHandler.LogEvent("category_selected", ("category_name", jsonName));
        Shell.SwitchScene(MenuSceneIndex.SubSelection, null);
    }

    public void OnBackButtonClicked()
    {
        if (_leaving) return;
        _leaving = true;
        ScrollPosition = 0;
        Shell.PlaySound(CommonSound.PlayButtonClick);
        Shell.SwitchScene(MenuSceneIndex.Home, Shell.ShowInterstitialAd);
        AnalyticsHandler.LogEvent("back_button", ("from_screen", "selection_screen"));
    }
}
