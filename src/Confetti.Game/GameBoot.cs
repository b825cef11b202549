using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game;

/// <summary>How the host was started; the game reads these once at boot.</summary>
public sealed record BootOptions(string? StartScene = null, int Seed = 1, bool Mute = false, string? DataDir = null);

/// <summary>The game's entry point for any host: registers the scenes and services of the game in a world.</summary>
public static class GameBoot
{
    /// <summary>Build index of the demo scene (kept out of the way of the game's own scenes).</summary>
    public const int DemoSceneIndex = 900;
    public const int SequenceDemoSceneIndex = 901;

    public static void Configure(World world, BootOptions options)
    {
        _ = options;
        DemoScene.Register(world.Scenes, DemoSceneIndex);
        Content.SequenceDemo.Register(world.Scenes, SequenceDemoSceneIndex, world);
        Content.SequenceDemo.RegisterTemplates(world);
        Menus.MenuScenes.Register(world);
    }
}
