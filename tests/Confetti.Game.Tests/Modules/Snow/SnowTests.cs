/*
 * Checks that the falling snow, its on/off button and the stored choice stay in agreement. Build
 * sets up a camera, a canvas, the button with its handler and the snow in a headless world, then
 * steps one frame so the first state can be read. The tests click the button, move time on by
 * frames or seconds, and look at the snow object, the button's sprite and the stored number.
 * Storing and hiding are expected at once, while the face changes only partway through a flip.
 */
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Modules.Snow;

public class SnowTests
{
    /// <summary>
    /// The texture's name is what the tests later read through Sprite.Name to tell which face
    /// shows.
    /// </summary>
    static Sprite Face(string name) => Sprite.FromTexture(new Texture2D(8, 8, name: name));

    sealed record Screen(HeadlessHost Host, ChristmasSnowHandler Switch, Image ButtonImage, SceneObject Snow);

    /// <summary>
    /// Pass a host to build the screen over an existing data folder; with none, a new host is made.
    /// </summary>
    static Screen Build(HeadlessHost? host = null)
    {
        host ??= new HeadlessHost();
        var w = host.World;
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = w.CreateObject("Canvas").AddComponent<Canvas>();
        var button = w.CreateObject("SnowButton", canvas.SceneObject);
        button.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(116), new Vector2(85, -85));
        var image = button.AddComponent<Image>();
        button.AddComponent<Button>();
        var handler = button.AddComponent<ChristmasSnowHandler>(h =>
        {
            h.snowEnabledSprite = Face("on");
            h.snowDisabledSprite = Face("off");
        });
        var snow = SnowArt.Build(canvas.SceneObject, Face("flake"));
        host.Step();
        return new Screen(host, handler, image, snow);
    }

    /// <summary>
    /// The default of -1 tells a key that was never stored from a stored 0 (off) or 1 (on).
    /// </summary>
    static int Stored(HeadlessHost host) => SettingsStore.Of(host.World).GetInt(ChristmasSnowHandler.SnowPrefsKey, -1);

    [Fact]
    public void Snow_is_on_at_first_and_a_tap_stores_off_hides_the_snow_and_turns_the_face_after_the_flip()
    {
        var s = Build();
        Assert.True(s.Snow.ActiveSelf);
        Assert.Equal("on", s.ButtonImage.Sprite!.Name);
        Assert.True(s.Snow.GetComponent<ParticleEmitter>()!.Count > 0);   // already falling on the first frame

        s.Switch.snowButton!.Click();
        Assert.Equal(0, Stored(s.Host));                      // at once, not after the flip
        s.Host.Step();
        Assert.False(s.Snow.ActiveSelf);
        Assert.Equal("on", s.ButtonImage.Sprite!.Name);        // still turning
        // By 0.25 s the face has changed, and by 0.5 s the button is back at full width.
        s.Host.StepSeconds(0.25f);
        Assert.Equal("off", s.ButtonImage.Sprite!.Name);
        s.Host.StepSeconds(0.25f);
        Assert.Equal(1f, s.Switch.snowButton.Transform.LocalScale.X, 3);

        // the choice outlives the run: a new screen over the same data starts with snow off
        var again = Build(new HeadlessHost(dataRoot: s.Host.World.DataRoot));
        Assert.False(again.Snow.ActiveSelf);
        Assert.Equal("off", again.ButtonImage.Sprite!.Name);
    }

    [Fact]
    public void Two_quick_taps_flip_twice_and_the_face_follows_the_last_tap()
    {
        var s = Build();
        s.Switch.snowButton!.Click();
        // The second tap lands 0.1 s in, well inside the half second the first test allows for a
        // flip, so the two overlap.
        s.Host.StepSeconds(0.1f);
        s.Switch.snowButton.Click();
        Assert.Equal(1, Stored(s.Host));
        s.Host.Step();
        Assert.True(s.Snow.ActiveSelf);
        s.Host.StepSeconds(0.6f);
        Assert.Equal("on", s.ButtonImage.Sprite!.Name);
        Assert.Equal(1f, s.Switch.snowButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Snow_without_a_switch_follows_the_stored_choice()
    {
        var host = new HeadlessHost();
        // Stored before the snow's first frame, because with no switch present this number is all
        // that can hide it.
        SettingsStore.Of(host.World).SetInt(ChristmasSnowHandler.SnowPrefsKey, 0);
        var snow = SnowArt.Build(host.World.CreateObject("Root"), null);
        host.Step();
        Assert.False(snow.ActiveSelf);

        // any value but 0 is on
        var other = new HeadlessHost();
        SettingsStore.Of(other.World).SetInt(ChristmasSnowHandler.SnowPrefsKey, 7);
        var shown = SnowArt.Build(other.World.CreateObject("Root"), null);
        other.Step();
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void Snow_destroyed_before_its_switch_stops_listening()
    {
        var s = Build();
        s.Host.World.Destroy(s.Snow);
        s.Host.Step();
        // Counted after a step, once the destroyed snow has had a frame to remove its listeners.
        Assert.Equal(0, s.Switch.onSnowEnabled.ListenerCount);
        Assert.Equal(0, s.Switch.onSnowDisabled.ListenerCount);
        s.Switch.snowButton!.Click();                      // nothing left to reach a destroyed object
        s.Host.StepSeconds(0.5f);
        // The switch still stores the choice when no snow is listening.
        Assert.Equal(0, Stored(s.Host));
    }

    [Fact]
    public void Falling_snow_allocates_nothing_per_frame()
    {
        var s = Build();
        // Two seconds run first, to keep start-up allocations out of the measurement.
        s.Host.StepSeconds(2);
        Assert.Equal(0, s.Host.SteadyAllocation(60));
    }
}
