using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Activities;

/// <summary>
/// What the story fixtures share: the game booted headless, its screens reached as a child reaches them, drags and
/// taps through the pointer, and steady frames measured once the last move has settled.
/// </summary>
abstract class StoryDriver
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    protected StoryDriver(int seed)
    {
        Host = new HeadlessHost(seed);
        GameBoot.Install(World);
    }

    public GameSequenceHandler Sequence => GameSequenceHandler.Instance!;

    /// <summary>Runs until the named screen is up and its curtain has opened, then lets its intro play.</summary>
    public T Reach<T>(string templateName, float settle = 2.5f) where T : class
    {
        Assert.True(Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == templateName + "(Clone)", 3000), $"{templateName} never came");
        Assert.True(Host.StepUntil(() => !(TouchBlockHandler.Instance?.IsBlocked ?? false), 600));
        Host.StepSeconds(settle);
        return Sequence.CurrentGame!.GetComponentInChildren<T>(true)!;
    }

    public bool Ended(string templateName) => Host.Log.Contains($"Game Ended: {templateName}(Clone)");
    public void WaitEnded(string templateName, int frames = 1200) => Assert.True(Host.StepUntil(() => Ended(templateName), frames), $"{templateName} never ended");

    public static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Press on one world point, move to another in steps, rest while the piece catches up, release.</summary>
    public void Drag(Vector3 from, Vector3 to, float after = 0.8f)
    {
        var input = Host.Input;
        input.Down(Screen(from));
        for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
        Host.StepUntil(() => input.Pending == 0);
        Host.StepSeconds(0.4f);
        input.Move(Screen(to) + new Vector2(1, 0)).Up(Screen(to));
        Host.StepFrames(3);
        Host.StepSeconds(after);
    }

    public void Tap(SceneObject ui, float after = 0.3f)
    {
        var r = ui.GetComponent<RectTransform>()!.ScreenRect;
        Host.Input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Host.StepFrames(3);
        Host.StepSeconds(after);
    }

    /// <summary>Bytes allocated per window of steady frames, once the last move has settled.</summary>
    public long AllocatedOver(int frames)
    {
        Host.StepSeconds(1.5f);
        return Host.SteadyAllocation(frames);
    }
}
