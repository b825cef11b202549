using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class GameBootTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Any_start_scene_brings_exactly_one_set_of_shell_services(int scene)
    {
        var host = new HeadlessHost();
        GameBoot.Start(host.World, scene);
        host.StepFrames(10);
        Assert.Single(host.World.FindAll<PluginManager>());
        Assert.Single(host.World.FindAll<LoadingSceneHandler>());
        Assert.Single(host.World.FindAll<CommonCanvasHandler>());
        // The menus' pages and the demo sequence are filed as templates, so the label has locations.
        Assert.Equal(0, host.Log.Count("No resource locations found for GamePrefabs"));
        // No atlases ship, so that label finding nothing is said at info level, not as an error.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("No resource locations"));
        Assert.True(host.Log.Contains("No resource locations found for SpriteAtlas"));
    }

    [Fact]
    public void The_splash_moves_on_to_home_behind_the_curtain()
    {
        var host = new HeadlessHost();
        GameBoot.Start(host.World);
        host.StepSeconds(3.5f);   // the intro plays for 3.2 s
        var curtain = host.World.FindFirst<CurtainTransition>(true)!;
        Assert.True(curtain.SceneObject.ActiveInHierarchy);
        Assert.InRange(curtain.Progress, 0.1f, 0.99f);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene.BuildIndex == 1, 200));
        host.StepSeconds(1f);
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.Contains(host.Audio.Played, p => p.Clip == "MainAppBgMusic" && p.Loop);
    }
}
