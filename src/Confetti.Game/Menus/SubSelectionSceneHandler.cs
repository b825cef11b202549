/*
 * Builds the sub-category screen in one routine started from OnStart: it gets a template, either
 * by the category's name from the asset catalogue or from the category's document, instantiates
 * it, reveals the scene and gives each SubSelectionButton found an action. A game tap leaves
 * GameIndex and GameData in SubSelectionScenePreference and switches to the game scene; the back
 * button switches to the selection scene. Both ways out share _leaving, so the first accepted tap
 * wins.
 */
using System.Collections;
using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>Marks a game button inside a sub-category template; its object name carries the target ("Name ~ 3").</summary>
public sealed class SubSelectionButton : Behaviour
{
    public SceneObject? buttonReference;
    protected override void OnCreated() => buttonReference = SceneObject;
}

/// <summary>
/// The sub-category screen: loads the template named by the chosen category, shows it, and wires its game buttons.
/// Every failure still ends on a revealed screen with the back button and the internal-error pop-up.
/// </summary>
public sealed class SubSelectionSceneHandler : Behaviour
{
    /// <summary>How long a tap that came before the asset catalogue was ready waits for it.</summary>
    public const float CatalogueWait = 5f;

    public bool showBannerAd = true;
    /// <summary>
    /// Next index for a button whose name carries none, counted from 0 in the order found: "A ~ 3",
    /// "B", "C" get 3, 0 and 1. HandleSubCategoryButtonClicked also takes and advances it.
    /// </summary>
    public int _gameIndex;
    public SubSelectionButton[] buttonDataList = [];
    /// <summary>The loaded page, once it exists.</summary>
    public SceneObject? Page { get; private set; }
    public bool Failed { get; private set; }

    bool _leaving;

    protected override void OnStart() => StartRoutine(StartScreen());

    IEnumerator StartScreen()
    {
        var category = SelectionScenePreference.CategoryData;
        var address = category?.categoryName.Trim() ?? "";
        Template? template = null;
        if (address.Length == 0)
        {
            // Chosen by document name only: build the page straight from that document.
            var json = category?.categoryJsonName ?? "";
            if (json.Length == 0) { Fail("Sub-category screen: no category was chosen"); yield break; }
            template = SubSelectionPages.FromDocument(json);
        }
        else
        {
            float waited = 0;
            // Unscaled time is counted, so a slowed or paused game clock does not stretch the
            // wait.
            while (!Shell.AssetsReady && waited < CatalogueWait) { waited += World.Clock.UnscaledDeltaTime; yield return null; }
            // Kept apart from template because the callback may deliver null; waiting for a
            // non-null template would then never end.
            bool done = false;
            if (!Shell.AssetsReady || !Shell.LoadTemplate(address, t => { template = t; done = true; }))
            {
                Fail($"Sub-category screen: cannot load \"{address}\"");
                yield break;
            }
            while (!done) yield return null;
        }
        Shell.ShowBannerAd(showBannerAd);
        if (template == null) { Fail($"Sub-category screen: \"{address}\" gave no template"); yield break; }
        yield return BuildScreen(template);
    }

    IEnumerator BuildScreen(Template template)
    {
        Page = World.Instantiate(template);
        yield return null;
        MenuUI.AttachCanvasToMainCamera(Page);
        Shell.RevealScene();
        var page = Page.GetComponentInChildren<SubSelectionPage>();
        // A failed document does not end the routine: the pop-up shows and whatever buttons exist
        // are still wired below.
        if (page is { DocumentFailed: true })
        {
            Failed = true;
            Shell.ShowInternalIssuePopUp();
        }
        buttonDataList = World.FindAll<SubSelectionButton>().ToArray();
        foreach (var button in buttonDataList)
        {
            var name = ButtonName.Parse(button.SceneObject.Name);
            int index;
            if (name.Index is { } i) index = i;
            else
            {
                if (name.IndexWasInvalid) World.Log.Warn($"Game button \"{button.SceneObject.Name}\": index is not a number, counted instead");
                index = _gameIndex++;
            }
            if (!name.HasAddress)
            {
                World.Log.Warn($"Game button \"{button.SceneObject.Name}\" names no game");
                MenuUI.SetAction(button.SceneObject, () => Shell.PlaySound(CommonSound.WrongFeedback));
                continue;
            }
            MenuUI.SetAction(button.SceneObject, () =>
            {
                // Tested here as well as in the method called: that one returns silently, and the
                // assignment after it would still overwrite the index of the game already chosen.
                if (_leaving) return;
                HandleSubCategoryButtonClicked(name.Address);
                // Must follow the call, which writes the running _gameIndex to the same place; the
                // button's own index has to be the last one written.
                SubSelectionScenePreference.GameIndex = index;
            });
        }
    }

    void Fail(string why)
    {
        Failed = true;
        World.Log.Error(why);
        Shell.RevealScene();
        Shell.ShowInternalIssuePopUp();
    }

    public void HandleSubCategoryButtonClicked(string gamePrefabName)
    {
        if (_leaving) return;
        _leaving = true;
        AnalyticsHandler.LogEvent("sub_category_selected", ("sub_category_name", AnalyticsHandler.RemovePrefabAndCloneText(gamePrefabName)));
        Shell.PlaySound(CommonSound.ButtonClick);
        SubSelectionScenePreference.GameIndex = _gameIndex;
        _gameIndex++;
        SubSelectionScenePreference.GameData = new SubSelectionSceneData.GameData { gamePrefabName = gamePrefabName };
        Shell.SwitchSceneAndWait(MenuSceneIndex.Game, true, null);
    }

    public void OnBackButtonClicked()
    {
        if (_leaving) return;
        _leaving = true;
        AnalyticsHandler.LogEvent("back_button", ("from_screen", "sub_selection_screen"));
        Shell.PlaySound(CommonSound.ButtonClick);
        // The interstitial is handed over as the switch's callback on the way back only; the way
        // into a game passes null.
        Shell.SwitchSceneAndWait(MenuSceneIndex.Selection, true, Shell.ShowInterstitialAd);
    }
}
