using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Activities.Cake;

/// <summary>
/// The game booted headless and started in the cake or card story, or in a few of its screens in a sequence of their
/// own (with the stories' holder of the pair). Drags and taps go through the pointer.
/// </summary>
sealed class StoryFixture : StoryDriver
{
    public StoryFixture(string sequence, string[]? steps = null, int seed = 7, bool holder = true) : base(seed)
    {
        string name = sequence;
        if (steps != null)
        {
            name = "TestStorySteps";
            AssetCatalogue.Of(World).RegisterTemplate("GamePrefabs/Test/" + name, new Template(name, root =>
            {
                if (holder) root.AddComponent<CardCharacterSelectionHandler>(h => { h.GivingCharId = 1; h.ReciveingCharId = 3; });
                root.AddComponent<GameSequenceHandler>(h => h.miniGamePrefabAddresses = steps);
            }));
        }
        GameBoot.StartSequence(World, name);
    }

    public CardCharacterSelectionHandler Holder => World.FindFirst<CardCharacterSelectionHandler>(true)!;
}
