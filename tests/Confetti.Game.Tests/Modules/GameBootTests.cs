/*
 * Starts the game in headless worlds through GameBoot and checks what is there once frames have
 * run: one set of shell services from any start scene, usable fonts, and the way from the splash
 * to home. Start brings up a scene, while Install alone is enough to register the font faces.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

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
    public void Every_face_the_screens_name_is_registered_by_the_game_and_its_file_is_there()
    {
        var named = new HashSet<string>();
        // Each scene gets its own world, and the searches include inactive objects, so fonts on
        // hidden pages are gathered as well.
        foreach (int scene in new[] { 0, (int)GameScenes.HomeScene, (int)GameScenes.SelectionScene, GameBoot.DemoSceneIndex })
        {
            var host = new HeadlessHost();
            GameBoot.Start(host.World, scene);
            host.StepFrames(30);
            foreach (var t in host.World.FindAll<UIText>(true)) if (t.Font != null) named.Add(t.Font);
            foreach (var t in host.World.FindAll<TextLabel>(true)) if (t.Font != null) named.Add(t.Font);
        }
        // A fresh world with Install and no scene, so the faces found must come from the game's
        // own registration and not from a screen.
        var world = new HeadlessHost().World;
        GameBoot.Install(world);
        var faces = FontFaces.Of(world);
        Assert.NotEmpty(named);
        // Comparing the names, not just checking for a result, also catches a face that is
        // answered with another one.
        Assert.All(named, name => Assert.Equal(name, faces.Resolve(name)?.Name));
        // Texts without a font of their own were passed over above, so the default face is added
        // to have its file checked too.
        foreach (var name in named.Append(faces.Default!))
            Assert.True(File.Exists(Path.Combine(ContentLocator.Find(), faces.Resolve(name)!.Value.RelativePath)), name);
        Assert.Equal(0, world.Log.Count("is not registered"));
    }

    [Fact]
    public void The_splash_moves_on_to_home_behind_the_curtain()
    {
        var host = new HeadlessHost();
        GameBoot.Start(host.World);
        // This stops 0.3 s after the intro, while the curtain is still moving and its progress is
        // strictly between the ends.
        host.StepSeconds(3.5f);   // the intro plays for 3.2 s
        var curtain = host.World.FindFirst<CurtainTransition>(true)!;
        Assert.True(curtain.SceneObject.ActiveInHierarchy);
        Assert.InRange(curtain.Progress, 0.1f, 0.99f);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene.BuildIndex == 1, 200));
        // The scene changes while the curtain still covers it. The extra second lets the curtain
        // finish and the touch block lift.
        host.StepSeconds(1f);
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.Contains(host.Audio.Played, p => p.Clip == "MainAppBgMusic" && p.Loop);
    }
}
