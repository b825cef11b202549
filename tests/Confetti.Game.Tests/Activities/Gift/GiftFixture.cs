using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Content;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Activities.Gift;

/// <summary>
/// The game booted headless and started in a gift sequence: the whole story, or a few of its screens in a sequence of
/// their own (with the story's toy list), as a child would reach them. Drags and taps go through the pointer.
/// </summary>
sealed class GiftFixture : StoryDriver
{
    public GiftFixture(int seed = 7, string[]? steps = null, Action<GiftDecorationValuesHandler>? holder = null) : base(seed)
    {
        string name = GiftTemplates.SequenceName;
        if (steps != null || holder != null)
        {
            name = "TestGiftSteps";
            AssetCatalogue.Of(World).RegisterTemplate("GamePrefabs/Test/" + name, new Template(name, root =>
            {
                root.AddComponent<GiftDecorationValuesHandler>(h =>
                {
                    h.ToysMasterList = GiftTemplates.Toys.Select(t => GiftTemplates.ToyAddress(t.Name)).ToList();
                    holder?.Invoke(h);
                });
                root.AddComponent<GameSequenceHandler>(h => h.miniGamePrefabAddresses = steps ?? GiftTemplates.Steps);
            }));
        }
        GameBoot.StartSequence(World, name);
    }

    public GiftDecorationValuesHandler Holder => World.FindFirst<GiftDecorationValuesHandler>(true)!;
}
