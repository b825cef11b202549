using System.Collections;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>
/// Lives in the game scene: loads the sequence chosen in the menus and owns the way back. When the sequence cannot be
/// loaded the screen is revealed with the internal-error pop-up, so the back button stays reachable.
/// </summary>
public sealed class GameLoader : SingletonBehaviour<GameLoader>
{
    /// <summary>The sequence instance, once made.</summary>
    public SceneObject? Sequence { get; private set; }
    public bool Failed { get; private set; }
    bool _leaving;

    protected override void OnStart() => StartRoutine(Load());

    /// <summary>The address the menus chose: the category's when the game was picked on the category screen.</summary>
    public static string ChosenAddress() =>
        (SubSelectionScenePreference.GameIndex == -1
            ? SelectionScenePreference.CategoryData?.categoryName
            : SubSelectionScenePreference.GameData?.gamePrefabName)?.Trim() ?? "";

    IEnumerator Load()
    {
        var address = ChosenAddress();
        World.Log.Info("Loading Prefab: " + address);
        if (address.Length == 0) { Fail("Game scene: no game was chosen"); yield break; }
        float waited = 0;
        while (!Shell.AssetsReady && waited < SubSelectionSceneHandler.CatalogueWait) { waited += World.Clock.UnscaledDeltaTime; yield return null; }
        Template? template = null;
        bool done = false;
        if (!Shell.AssetsReady || !Shell.LoadTemplate(address, t => { template = t; done = true; }))
        {
            Fail($"Game scene: cannot load \"{address}\"");
            yield break;
        }
        while (!done) yield return null;
        if (template == null) { Fail($"Game scene: \"{address}\" gave no template"); yield break; }
        Sequence = World.Instantiate(template, SceneObject);
        Sequence.Transform.LocalPosition = default;
        Sequence.Transform.LocalRotation = 0;
        // The sequence reveals the screen when its first mini-game is ready; one that cannot would leave it shut.
        if (Sequence.GetComponentInChildren<GameSequenceHandler>(true) == null) { Fail($"Game scene: \"{address}\" is not a game sequence"); yield break; }
        // A sequence that never opens the screen would leave the child behind the curtain: open it after a while.
        float shut = 0;
        while (Shell.TransitionClosed && shut < RevealTimeout) { shut += World.Clock.UnscaledDeltaTime; yield return null; }
        if (Shell.TransitionClosed && !_leaving)
        {
            World.Log.Warn($"Game scene: \"{address}\" did not open the screen; opening it");
            Shell.RevealScene();
        }
    }

    /// <summary>Seconds a sequence has to open the screen before the loader opens it.</summary>
    public const float RevealTimeout = 6f;

    void Fail(string why)
    {
        Failed = true;
        World.Log.Error(why);
        Shell.RevealScene();
        Shell.ShowInternalIssuePopUp();
    }

    public void OnBackButtonPressed() => OnBackButtonPressed(true);

    public void OnBackButtonPressed(bool playSound)
    {
        if (_leaving) return;
        _leaving = true;
        if (playSound) Shell.PlaySound(CommonSound.ButtonClick);
        foreach (var a in World.FindAll<MiniGameAudioHandler>()) a.StopSound();
        int target = SubSelectionScenePreference.GameIndex != -1 ? MenuSceneIndex.SubSelection : MenuSceneIndex.Selection;
        Shell.SwitchSceneAndWait(target, true, Shell.ShowInterstitialAd);
        Shell.PlayDefaultBgMusic();
        AnalyticsHandler.LogEvent("back_button", ("from_screen", "game_screen"));
    }
}
