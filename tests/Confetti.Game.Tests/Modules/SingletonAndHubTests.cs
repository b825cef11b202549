/*
 * Checks who owns a singleton as copies, worlds and scene loads come and go, then the hub services
 * built on that. Instance answers for the current world, so making a new host changes what it
 * returns. The later tests start from a Shell and cover the log switch, the choice of rating
 * prompt and the parental gate before web pages.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class SingletonAndHubTests
{
    /// <summary>
    /// Bare types of the test's own, so no game service can create or replace their instances.
    /// </summary>
    sealed class Thing : SingletonBehaviour<Thing> { }
    sealed class Lasting : PersistentSingletonBehaviour<Lasting> { }

    [Fact]
    public void Newest_singleton_wins_and_destroying_a_stale_copy_keeps_the_live_one()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var first = w.CreateObject("a").AddComponent<Thing>();
        var second = w.CreateObject("b").AddComponent<Thing>();
        Assert.Same(second, Thing.Instance);

        // first is no longer the instance, so its removal must not clear the reference to second.
        // The step lets the destruction finish before the check.
        w.Destroy(first.SceneObject);
        host.Step();
        Assert.Same(second, Thing.Instance);

        w.Destroy(second.SceneObject);
        host.Step();
        Assert.Null(Thing.Instance);
    }

    [Fact]
    public void Singletons_belong_to_their_world()
    {
        var a = new HeadlessHost();
        var thingA = a.World.CreateObject("a").AddComponent<Thing>();
        // Creating a host makes its world current, so the Thing of the first world is out of sight
        // until MakeCurrent brings it back.
        var b = new HeadlessHost();
        Assert.Null(Thing.Instance);
        a.World.MakeCurrent();
        Assert.Same(thingA, Thing.Instance);
        _ = b;
    }

    [Fact]
    public void Persistent_singleton_is_made_on_demand_once_and_a_second_copy_removes_itself()
    {
        var host = new HeadlessHost();
        // Nothing has created a Lasting yet; reading Instance does, and the second read must
        // return the same one without a second log line.
        var made = Lasting.Instance;
        Assert.Same(made, Lasting.Instance);
        Assert.Equal(1, host.Log.Count("Creating singleton instance of " + typeof(Lasting).FullName));
        Assert.Same(host.World.Scenes.Persistent, made.SceneObject.Scene);

        var extra = host.World.CreateObject("extra");
        extra.AddComponent<Lasting>();
        host.Step();
        // The surplus copy takes its whole scene object with it, not just the component.
        Assert.True(extra.IsDestroyed);
        Assert.Same(made, Lasting.Instance);
    }

    [Fact]
    public void Entering_the_first_scene_again_keeps_one_hub_with_its_first_siblings()
    {
        var shell = new Shell();
        var hub = shell.Hub;
        var audio = AudioHandler.Instance;
        var loading = LoadingSceneHandler.Instance;
        Assert.Equal(1, shell.World.Log.Count("App configuration"));
        var host = HostSettings.Of(shell.World);
        Assert.True(host.VSync && host.InhibitScreenSaver && !host.MultiTouch);
        Assert.Equal(0, host.TargetFrameRate);

        // Loading scene 0 again runs BuildPersistentServices a second time; the two frames let any
        // duplicates go before the counting.
        shell.World.Scenes.LoadSceneNow(0);
        shell.Step(2);

        Assert.Same(hub, PluginManager.Instance);
        Assert.Same(audio, AudioHandler.Instance);
        Assert.Same(loading, LoadingSceneHandler.Instance);
        Assert.Single(shell.World.FindAll<PluginManager>());
        Assert.Single(shell.World.FindAll<CommonCanvasHandler>());
        Assert.Equal(1, shell.World.Log.Count("App configuration"));
    }

    [Fact]
    public void Log_writes_with_the_prefix_only_while_show_log_is_on()
    {
        var shell = new Shell();
        Log.Print("hello");
        Assert.Contains((LogLevel.Info, "Plugin Manager: hello"), shell.World.Log.Lines);
        shell.Hub.showLog = false;
        // Even an error is silenced while showLog is off.
        Log.PrintError("quiet");
        Assert.False(shell.World.Log.Contains("quiet"));
    }

    // Counts 0..8: review flow on even counts up to 6, the app's own dialog on odd counts and from 7 on.
    [Theory]
    [InlineData(0, true)] [InlineData(1, false)] [InlineData(2, true)] [InlineData(3, false)] [InlineData(4, true)]
    [InlineData(5, false)] [InlineData(6, true)] [InlineData(7, false)] [InlineData(8, false)]
    public void Rating_prompt_alternates_then_settles_on_the_own_dialog(int stored, bool reviewFlow)
    {
        var shell = new Shell();
        var store = SettingsStore.Of(shell.World);
        // The choice depends on the count before the call: a stored 3 is odd, so the own dialog
        // opens and the count becomes 4.
        store.SetInt(StoredSettings.RateUsCount, stored);
        store.SetInt(StoredSettings.Rated, 1); // already rated: the own dialog shows nothing, the count still rises
        var own = shell.Hub.GetComponent<RateUsDialogHandler>()!;

        shell.Hub.ShowRateUsDialog();

        // One of the two counters must be 1 and the other 0, so a prompt never takes both ways.
        Assert.Equal(reviewFlow ? 1 : 0, InAppReview.Of(shell.World).Requests);
        Assert.Equal(reviewFlow ? 0 : 1, own.OpenCount);
        Assert.Equal(stored + 1, store.GetInt(StoredSettings.RateUsCount));
    }

    [Fact]
    public void Pages_pass_the_gate_even_when_the_caller_asks_for_none_and_the_click_plays_at_once()
    {
        var data = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(data);
        // Written before the Shell is made, so the addresses are in its data folder when the game
        // starts.
        File.WriteAllText(Path.Combine(data, GameConfiguration.FileName),
            """{ "privacyPolicyUrl": "https://party.test/privacy", "termsOfServiceUrl": "https://party.test/terms" }""");
        var shell = new Shell(dataRoot: data);
        var gate = shell.Hub.GetComponent<ParentalGateHandler>()!;
        shell.Hub.OpenPrivacyPolicy(showParentalGate: true, playButtonClickSound: true);
        Assert.Empty(LinkOpener.Recorded(shell.World));
        // The sound has played although the gate is still unanswered and no page has opened.
        Assert.Contains(shell.Host.Audio.Played, p => p.Clip == "ButtonClick");

        shell.Hub.OpenTermsOfService(showParentalGate: false, playButtonClickSound: false);
        Assert.Empty(LinkOpener.Recorded(shell.World));
        // One correct answer opens only the page asked for last; the earlier privacy request does
        // not open as well.
        gate.OnCorrectAns();
        Assert.Equal(["https://party.test/terms"], LinkOpener.Recorded(shell.World));
    }
}
