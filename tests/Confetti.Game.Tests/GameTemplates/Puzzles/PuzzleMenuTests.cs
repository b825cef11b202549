using Confetti.Game.Menus;
using Confetti.Game.Sequencing;
using Confetti.Game.Tests.Menus;

namespace Confetti.Game.Tests.GameTemplates.Puzzles;

public class PuzzleMenuTests
{
    [Theory]
    [InlineData("Category Puzzles", "JigsawSequence ~ 0", "JigsawCake(Clone)")]
    [InlineData("Category Puzzles", "SlidePuzzleSequence ~ 1", "SlideParty(Clone)")]
    [InlineData("Category Games", "WhackAMoleSequence ~ 2", "PeekaBooGarden(Clone)")]
    public void The_tile_is_live_and_starts_its_first_game(string category, string tile, string firstGame)
    {
        var app = new MenuApp(withDemo: false);
        app.Load(MenuSceneIndex.Selection);
        app.Tap(category);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        app.Tap(tile);
        Assert.Equal(MenuSceneIndex.Game, app.Scene);
        Assert.True(app.Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == firstGame, 600));
        Assert.False(app.ErrorShown);
    }
}
