using System.Collections;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

/// <summary>Changes scene behind the loading transition. Lives beside the hub, so its routine survives the change.</summary>
public sealed class SceneHandler : Confetti.Platform.Core.Behaviour
{
    readonly WaitSeconds _halfSecond = new(0.5f);

    public Routine SwitchScene(int sceneNo, Action? behindLoading) => StartRoutine(Change(sceneNo, true, true, behindLoading));

    public Routine SwitchSceneAndWait(int sceneNo, bool showLoading, Action? behindLoading) =>
        StartRoutine(Change(sceneNo, showLoading, false, behindLoading));

    public void RevealScene() => LoadingSceneHandler.Instance?.StopLoading(null);

    IEnumerator Change(int sceneNo, bool showLoading, bool autoReveal, Action? behindLoading)
    {
        if (showLoading) LoadingSceneHandler.Instance?.StartLoading(LoadingTransitionType.DefaultTransition);
        yield return _halfSecond;
        try { behindLoading?.Invoke(); }
        catch (Exception e) { World.Log.Error($"Behind-loading call failed: {e}"); }
        yield return _halfSecond;
        if (!World.Scenes.IsRegistered(sceneNo))
        {
            // Nothing will load: open the overlay again rather than leave the player behind it.
            World.Log.Error($"Scene {sceneNo} is not in the build");
            if (showLoading) RevealScene();
            yield break;
        }
        yield return World.Scenes.LoadSceneAsync(sceneNo);
        Log.Print("Scene Loaded.");
        if (autoReveal) RevealScene();
    }
}
