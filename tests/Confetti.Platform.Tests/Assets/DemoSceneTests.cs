/*
 * Runs the demo scene in a headless host and plays it as a user would, through pointer input at
 * screen positions. Boot registers and loads the scene, ScreenOf finds where an object appears on
 * screen, and the tests then queue input, step frames and look at the log, sprites, particles and
 * sound.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Assets;

public class DemoSceneTests
{
    static HeadlessHost Boot(string? contentRoot = null)
    {
        var host = new HeadlessHost(contentRoot: contentRoot);
        // The scene must be found both by its name and by its index written as text, and an
        // unknown name gives null.
        DemoScene.Register(host.World.Scenes, 5);
        var index = host.World.Scenes.FindByName("Demo");
        Assert.Equal(5, index);
        Assert.Equal(5, host.World.Scenes.FindByName("5"));
        Assert.Null(host.World.Scenes.FindByName("nothing"));
        host.World.Scenes.LoadSceneNow(index!.Value);
        // One frame has to run before the tests can read a draw list.
        host.Step();
        return host;
    }

    static Vector2 ScreenOf(HeadlessHost host, string name)
    {
        var p = host.World.FindObject(name)!.Transform.Position;
        return Camera.MainOf(host.World)!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The false case points the host at an empty content folder, so the scene must work without
    /// its art files. The sound is checked only with the normal content.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clicking_the_button_logs_once_changes_the_cake_and_plays_a_sound(bool withArt)
    {
        var host = Boot(withArt ? null : Directory.CreateTempSubdirectory("empty-content").FullName);
        var layers = host.Renderer.LastDrawList;
        var used = Enumerable.Range(0, layers.Count).Select(i => layers[i].SortingLayerName).ToHashSet();
        // The scene must draw something on each sorting layer, and on no other.
        Assert.Equal(SortingLayer.Names.ToHashSet(), used);

        var cake = host.World.FindObject("Cake")!.GetComponent<SpriteRenderer>()!;
        var before = cake.Sprite;
        host.Input.Click(ScreenOf(host, "Play Button"));
        host.StepFrames(4);

        Assert.Equal(1, host.Log.Count("demo: button clicked"));
        Assert.NotSame(before, cake.Sprite);
        Assert.True(host.World.FindObject("Confetti")!.GetComponent<ParticleEmitter>()!.Count > 0);
        if (withArt) Assert.Contains(host.Audio.Played, p => p.Clip == "ButtonClick");
    }

    [Fact]
    public void A_press_that_leaves_the_button_is_not_a_click_and_the_gift_follows_a_drag()
    {
        var host = Boot();
        // Pressed on the button but released at (10, 10), so no click may be logged.
        host.Input.Down(ScreenOf(host, "Play Button")).Up(new Vector2(10, 10));
        var gift = ScreenOf(host, "Gift");
        host.Input.Drag(gift, gift + new Vector2(-200, -100), steps: 4);
        host.StepFrames(10);

        Assert.False(host.Log.Contains("demo: button clicked"));
        var moved = ScreenOf(host, "Gift");
        // The gift must move by the same screen distance as the pointer, to one decimal place.
        Assert.Equal(gift.X - 200, moved.X, 1);
        Assert.Equal(gift.Y - 100, moved.Y, 1);
    }
}
