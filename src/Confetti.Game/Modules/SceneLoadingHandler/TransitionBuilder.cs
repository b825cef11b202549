/*
 * Assembles a root object with two overlays as inactive children, then adds the handler that maps
 * each transition type to its overlay; the caller keeps the returned root across scene loads.
 */
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>The loading transition service with its overlays: a party curtain (default) and a fade.</summary>
public static class TransitionBuilder
{
    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("LoadingSceneHandler");
        var curtain = world.CreateObject("CurtainTransition", root);
        curtain.AddComponent<SceneTransitionEventHandler>();
        // Must sit on the same object as the transition: PlayClose looks it up there and snaps it
        // before animating, and silently skips the snap if it is absent.
        curtain.AddComponent<FollowMainCamera>();
        curtain.AddComponent<CurtainTransition>();
        curtain.SetActive(false);
        var fade = world.CreateObject("FadeTransition", root);
        fade.AddComponent<SceneTransitionEventHandler>();
        fade.AddComponent<FollowMainCamera>();
        fade.AddComponent<FadeTransition>();
        fade.SetActive(false);
        // Added last because its setup callback stores the two finished overlays;
        // Shell.StartLoading without an argument asks for DefaultTransition, the curtain's key.
        root.AddComponent<LoadingSceneHandler>(h =>
        {
            h.transitionDictionary[LoadingTransitionType.DefaultTransition] = curtain;
            h.transitionDictionary[LoadingTransitionType.FadeTransition] = fade;
        });
        return root;
    }
}
