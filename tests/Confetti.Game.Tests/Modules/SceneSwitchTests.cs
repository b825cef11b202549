/*
 * Follows a scene change from the closing overlay through the load to the reveal and the release
 * of touch. Calls on the Shell's hub start a change, and it advances only as the tests step
 * frames. SwitchScene reveals by itself, whereas SwitchSceneAndWait leaves the overlay closed
 * until RevealScene is called. The remaining tests use absent or broken overlays, an unregistered
 * scene and overlapping requests, and check that touch ends up free.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Tests.Modules;

public class SceneSwitchTests
{
    /// <summary>
    /// Game seconds per frame. Measured times are only exact to a frame, hence the rounding in the
    /// time assertions.
    /// </summary>
    const float Dt = 0.05f;

    /// <summary>
    /// Tests cond before each step, so a condition that already holds costs no frame. The limit of
    /// 400 frames is 20 s of game time, after which the final assert fails. cond runs once more
    /// there, so it must give the same answer when repeated.
    /// </summary>
    static void StepUntil(Shell s, Func<bool> cond, int max = 400)
    {
        for (int i = 0; i < max && !cond(); i++) s.Host.Step(Dt);
        Assert.True(cond());
    }

    [Fact]
    public void SwitchScene_closes_runs_the_behind_call_loads_and_reveals_on_its_own()
    {
        var s = new Shell();
        var loading = LoadingSceneHandler.Instance!;
        // The -1 means "not called yet"; the wait below ends as soon as a real time, zero or
        // later, replaces it.
        double start = s.Time, behindAt = -1;
        s.Hub.SwitchScene(GameScenes.SubSelectionScene, () => behindAt = s.Time);

        Assert.True(s.Blocker.IsBlocked);
        var overlay = loading.CurrentOverlay!;
        Assert.True(overlay.ActiveSelf);
        Assert.False(SceneTransitionEventHandler.IsLoadAnimationComplete);

        StepUntil(s, () => behindAt >= 0);
        Assert.Equal(0.5, behindAt - start, 2);
        Assert.True(SceneTransitionEventHandler.IsLoadAnimationComplete);   // closed before the behind call
        Assert.NotEqual(3, s.ActiveScene);

        StepUntil(s, () => s.ActiveScene == 3);
        // Half a second to close and about as long again after the behind call before the scene is
        // active.
        Assert.Equal(1.0, s.Time - start, 1);
        Assert.False(s.World.Log.Contains("Scene Loaded."));
        // The "Scene Loaded." line and the start of the reveal come one frame after the scene
        // becomes active.
        s.Host.Step(Dt);
        Assert.True(s.World.Log.Contains("Plugin Manager: Scene Loaded."));
        Assert.Equal(TransitionAnimator.RevealState, overlay.GetComponent<TransitionAnimator>()!.CurrentState);
        Assert.True(s.Blocker.IsBlocked);
        double revealAt = s.Time;

        StepUntil(s, () => !s.Blocker.IsBlocked);
        Assert.Equal(0.5, s.Time - revealAt, 1);
        Assert.False(overlay.ActiveSelf);
        // Scene 0 comes from the Shell's constructor; a scene loaded twice would appear twice.
        Assert.Equal([0, 3], s.Built);
    }

    [Fact]
    public void SwitchSceneAndWait_keeps_the_overlay_closed_until_the_new_scene_reveals()
    {
        var s = new Shell();
        s.Hub.SwitchSceneAndWait(GameScenes.SelectionScene, true);
        StepUntil(s, () => s.ActiveScene == 2);
        // Six times the half-second reveal, so an overlay that opened by itself would be gone by
        // now.
        s.Seconds(3);
        Assert.True(s.Blocker.IsBlocked);
        Assert.True(LoadingSceneHandler.Instance!.CurrentOverlay!.ActiveSelf);

        s.Hub.RevealScene();
        s.Seconds(0.6f);
        Assert.False(s.Blocker.IsBlocked);
        Assert.Null(LoadingSceneHandler.Instance!.CurrentOverlay);
    }

    [Fact]
    public void SwitchSceneAndWait_without_loading_shows_no_overlay_and_blocks_nothing()
    {
        var s = new Shell();
        s.Hub.SwitchSceneAndWait(GameScenes.GameScene, false);
        // Covers 1.5 s and checks before each step, so even a block held for a single frame would
        // be caught.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(s.Blocker.IsBlocked);
            s.Host.Step(Dt);
        }
        Assert.Equal(4, s.ActiveScene);
        Assert.Null(LoadingSceneHandler.Instance!.CurrentOverlay);
        // The new scene's reveal has no closing animation to wait for and returns at once.
        s.Hub.RevealScene();
        s.Seconds(0.6f);
        Assert.False(s.Blocker.IsBlocked);
    }

    [Fact]
    public void A_missing_overlay_still_reveals_and_unblocks()
    {
        var s = new Shell();
        var ended = 0;
        var end = new Confetti.Platform.Events.GameEvent();
        end.AddListener(() => ended++);
        // The shell has no overlay for this type, yet the block is taken, so its release cannot
        // depend on an overlay finishing.
        s.Hub.ShowLoadingTransition(LoadingTransitionType.CustomTransition3);
        Assert.True(s.Blocker.IsBlocked);
        Assert.Null(LoadingSceneHandler.Instance!.CurrentOverlay);
        s.Hub.StopLoadingTransition(end);
        s.Seconds(0.6f);
        Assert.False(s.Blocker.IsBlocked);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void An_overlay_without_an_animator_or_with_a_close_that_never_ends_still_reveals()
    {
        var s = new Shell();
        var loading = LoadingSceneHandler.Instance!;
        var bare = s.World.CreateObject("BareOverlay");
        s.World.DontDestroyOnLoad(bare);
        bare.SetActive(false);
        // Puts an object without a TransitionAnimator in the overlay's place, so nothing can
        // report that the closing has ended.
        loading.transitionDictionary[LoadingTransitionType.CustomTransition1] = bare;
        s.Hub.ShowLoadingTransition(LoadingTransitionType.CustomTransition1);
        s.Hub.RevealScene();
        s.Seconds(0.6f);
        Assert.False(s.Blocker.IsBlocked);
        Assert.False(bare.ActiveSelf);

        var stuck = s.World.CreateObject("StuckOverlay");
        s.World.DontDestroyOnLoad(stuck);
        stuck.AddComponent<SceneTransitionEventHandler>();
        stuck.AddComponent<NeverCloses>();
        stuck.SetActive(false);
        loading.transitionDictionary[LoadingTransitionType.CustomTransition2] = stuck;
        s.Hub.ShowLoadingTransition(LoadingTransitionType.CustomTransition2);
        s.Hub.RevealScene();
        // The reveal can only start once the wait for the closing signal times out; the extra 0.7
        // s leaves room for the reveal itself.
        s.Seconds(LoadingSceneHandler.CloseSignalTimeout + 0.7f);
        Assert.False(s.Blocker.IsBlocked);
    }

    /// <summary>
    /// Drops the covered callback, so the closing is never reported as complete, and its reveal
    /// does nothing either.
    /// </summary>
    sealed class NeverCloses : TransitionAnimator
    {
        protected override void PlayClose(Action covered) { }
        protected override void PlayReveal() { }
    }

    [Fact]
    public void A_scene_that_is_not_in_the_build_reopens_the_overlay()
    {
        var s = new Shell();
        // Without a sink the log still records its lines, as the last assertion needs.
        s.World.Log.Sink = null;
        // Index 5 is the gap in the scenes the Shell registers.
        s.Hub.Scenes!.SwitchScene(5, null);
        s.Seconds(2.5f);
        Assert.False(s.Blocker.IsBlocked);
        Assert.True(s.World.Log.Contains("Scene 5 is not in the build"));
    }

    [Fact]
    public void A_panel_sliding_in_during_a_transition_does_not_lift_the_transitions_block()
    {
        var s = new Shell();
        s.Hub.SwitchSceneAndWait(GameScenes.HomeScene, true);
        s.Hub.ShowPopUpWithNoButton("Hi", "there");
        s.Seconds(CommonCanvasHandler.AnimDuration + 0.2f);
        Assert.True(s.Blocker.IsBlocked);        // the pop-up's slide ended; the transition still holds its block
        StepUntil(s, () => s.ActiveScene == 1);
        s.Hub.RevealScene();
        s.Seconds(0.6f);
        Assert.False(s.Blocker.IsBlocked);
    }

    [Fact]
    public void Two_overlapping_scene_changes_both_finish_and_leave_touch_free()
    {
        var s = new Shell();
        s.Hub.SwitchScene(GameScenes.HomeScene);
        // Lands inside the first change's half-second closing, so the second request meets an
        // unfinished one.
        s.Seconds(0.3f);
        s.Hub.SwitchScene(GameScenes.SelectionScene);
        // Enough for two changes of about 1.5 s each, even if they run one after the other.
        s.Seconds(4f);
        Assert.Equal(2, s.ActiveScene);
        Assert.False(s.Blocker.IsBlocked);
        Assert.Null(LoadingSceneHandler.Instance!.CurrentOverlay);
    }
}
