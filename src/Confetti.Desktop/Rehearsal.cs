using Confetti.Game;
using Confetti.Platform.Host;

namespace Confetti.Desktop;

/// <summary>
/// Builds the start scene once in a throw-away headless world while the window opens, so the code that builds and
/// starts it is compiled, and its files read, before the real build needs them. The rehearsal has its own world,
/// silent log and audio, no drawing, and a scratch data folder deleted afterwards: it cannot touch the player's
/// files or be seen or heard. Whatever goes wrong in it is ignored; the real start does the same work again.
/// </summary>
static class Rehearsal
{
    public static Thread Start(string contentRoot, string? scene, string? sequence, int seed)
    {
        var thread = new Thread(() => Run(contentRoot, scene, sequence, seed)) { IsBackground = true, Name = "rehearsal" };
        thread.Start();
        return thread;
    }

    static void Run(string contentRoot, string? scene, string? sequence, int seed)
    {
        string? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("confetti-rehearsal").FullName;
            var host = new HeadlessHost(seed, contentRoot, scratch);
            var world = host.World;
            world.SetService(new Confetti.Game.Modules.NoDownloads());
            GameBoot.Configure(world, new BootOptions(scene, seed, Mute: true, scratch));
            if (sequence != null) GameBoot.StartSequence(world, sequence);
            else if (Program.StartScene(world, scene) is { } start) world.Scenes.LoadSceneNow(start);
            else return;
            host.StepFrames(2);
        }
        catch (Exception) { }
        finally
        {
            if (scratch != null)
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
