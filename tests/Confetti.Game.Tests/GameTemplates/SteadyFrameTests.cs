using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Driving;
using Confetti.Game.GameTemplates.Maze;
using Confetti.Game.GameTemplates.Matching;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates;

/// <summary>A maze, a matching board and a pond waiting for the child, and the physics car driving along, cost no allocations per frame.</summary>
public class SteadyFrameTests
{
    [Theory]
    [InlineData("maze")]
    [InlineData("matching")]
    [InlineData("fishing")]
    [InlineData("driving")]
    public void A_game_waiting_for_the_finger_allocates_nothing_per_frame(string which)
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.World);
        ShellBuilder.BuildPersistentServices(host.World);
        GameBoot.MainCamera(host.World);
        Assert.True(host.StepUntil(() => Shell.AssetsReady));
        var address = which switch
        {
            "maze" => MazeTemplates.Address("01_puppy_cake"),
            "fishing" => FishingTemplates.Address(FishingTemplates.Fishers[0]),
            "driving" => DrivingTemplates.BumpyAddress,
            _ => MatchingTemplates.Address(MatchingTemplates.Sets[0]),
        };
        var template = AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, address)!.Template!;
        var game = host.World.Instantiate(template).GetComponent<MiniGame>()!;
        game.InitGame();
        host.StepSeconds(4);
        if (which == "maze") Assert.NotNull(host.World.FindFirst<MazeGenerator>());
        else if (which == "matching") Assert.True(MatchingMiniGame.Instance!.AllDataLoaded);
        // The car drives on (the pedal held) across the frames measured; the rigid bodies' contact pool fills
        // over the first road segments, so it has driven a while first.
        if (which == "driving")
        {
            host.World.FindFirst<DSLManager>()!.MoveRight();
            host.StepSeconds(3);
        }
        host.StepFrames(30);
        Assert.Equal(0, host.SteadyAllocation(60));
    }
}
