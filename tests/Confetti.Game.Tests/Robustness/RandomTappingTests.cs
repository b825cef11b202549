using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Robustness;

/// <summary>A child taps and drags anywhere, fast: the game must never throw, and must never stay stuck.</summary>
public class RandomTappingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_taps_and_drags_from_the_splash_never_throw_or_leave_touch_blocked(int seed)
    {
        var host = new HeadlessHost(seed);
        GameBoot.Start(host.World);
        var rng = new Random(seed);
        var scenesSeen = new HashSet<int>();

        for (int step = 0; step < 900; step++)
        {
            var p = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
            switch (rng.Next(0, 4))
            {
                case 0: host.Input.Click(p); break;
                case 1: host.Input.Drag(p, new Vector2(rng.Next(0, 1280), rng.Next(0, 720)), rng.Next(1, 6)); break;
                case 2: host.Input.Down(p).Up(p); host.Input.Click(p); break;   // a double tap
                default: host.Input.Idle(); break;
            }
            host.StepFrames(rng.Next(1, 20));
            scenesSeen.Add(host.World.Scenes.ActiveScene.BuildIndex);
        }

        // Left alone, whatever screen it is on settles: revealed, touch free.
        host.StepSeconds(12f);
        var failures = host.Log.Lines.Where(l => l.Level == LogLevel.Error)
            .Select(l => l.Text).ToList();
        Assert.True(failures.Count == 0, string.Join("\n---\n", failures.Take(3)));
        Assert.False(TouchBlockHandler.Instance!.IsBlocked);
        Assert.True(scenesSeen.Count >= 2, "the taps should have moved through at least two screens");
    }
}
