/*
 * Gives tests a headless world in which scene 0 builds the persistent services and the other
 * registered scenes only note that they were built. The constructor loads scene 0 and steps one
 * frame, so the hub is ready on return; afterwards time moves only when a test steps it.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

/// <summary>A headless world whose first scene holds only the shell's persistent services.</summary>
internal sealed class Shell
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PluginManager Hub => PluginManager.Instance!;
    public TouchBlockHandler Blocker => TouchBlockHandler.Instance!;
    public List<int> Built { get; } = new();

    public Shell(int seed = 1, string? contentRoot = null, string? dataRoot = null)
    {
        Host = new HeadlessHost(seed, contentRoot, dataRoot);
        World.Scenes.Register(0, "Splash", s => { Built.Add(0); ShellBuilder.BuildPersistentServices(World); });
        // Index 5 stays unregistered; the test of a scene missing from the build relies on that.
        foreach (var i in new[] { 1, 2, 3, 4, 6 })
        {
            int index = i;
            World.Scenes.Register(index, "Scene" + index, _ => Built.Add(index));
        }
        World.Scenes.LoadSceneNow(0);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);
    public void Seconds(float s) => Host.StepSeconds(s);
    public double Time => World.Clock.Time;
    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;
}
