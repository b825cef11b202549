/*
 * Walks from the selection menu through a category page into a game, to show that each listed
 * sequence has a working tile and opens with the expected game.
 */
using Confetti.Game.Menus;
using Confetti.Game.Sequencing;
using Confetti.Game.Tests.Menus;

namespace Confetti.Game.Tests.GameTemplates.Puzzles;

public class PuzzleMenuTests
{
    [Theory]
    [InlineData("Category Puzzles", "JigsawSequence", "JigsawCake(Clone)")]
    [InlineData("Category Puzzles", "SlidePuzzleSequence", "SlideParty(Clone)")]
    [InlineData("Category Games", "WhackAMoleSequence", "PeekaBooGarden(Clone)")]
    public void The_tile_is_live_and_starts_its_first_game(string category, string sequence, string firstGame)
    {
        var app = new MenuApp(withDemo: false);
        app.Load(MenuSceneIndex.Selection);
        app.Tap(category);
        Assert.Equal(MenuSceneIndex.SubSelection, app.Scene);
        // A live tile is named by its sequence and its place on the page.
        var live = app.World.FindFirst<SubSelectionSceneHandler>()!.buttonDataList.Single(b => b.SceneObject.Name.StartsWith(sequence + " ~ ", StringComparison.Ordinal));
        // The Single call has already thrown unless exactly one button carries this sequence's
        // name.
        app.Tap(live.SceneObject);
        Assert.Equal(MenuSceneIndex.Game, app.Scene);
        // The null-conditional steps let polling go on while no handler or current game exists
        // yet.
        Assert.True(app.Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == firstGame, 600));
        Assert.False(app.ErrorShown);
    }
}
