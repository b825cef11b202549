/*
 * Runs the dress-up story headless: one friend thinks of the party, four are dressed, a car
 * carries them and the final scene shows them together. DressUpFixture boots the whole story or
 * chosen screens, waits for a screen to be ready and turns world positions into pointer drags.
 * DressUpValuesHandler carries the list of friends and the cake index between screens, so tests
 * that start midway fill it in themselves. The tests check the shuffled order, the timing of the
 * dressing, what happens when earlier results are missing, and allocation while idle.
 */
using System.Numerics;
using Confetti.Game.Activities;
using Confetti.Game.Activities.DressUp;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Activities.DressUp;

/// <summary>The game booted headless in the dress-up story, or in a few of its screens with the story's friends.</summary>
sealed class DressUpFixture
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    /// <summary>
    /// Without steps the real story starts and the holder callback is not used. With steps, a small
    /// sequence is registered under a test name and given a holder of its own.
    /// </summary>
    public DressUpFixture(int seed = 7, string[]? steps = null, Action<DressUpValuesHandler>? holder = null)
    {
        Host = new HeadlessHost(seed);
        GameBoot.Install(World);
        string name = DressUpTemplates.StorySequenceName;
        if (steps != null)
        {
            name = "TestDressSteps";
            AssetCatalogue.Of(World).RegisterTemplate("GamePrefabs/Test/" + name, new Template(name, root =>
            {
                root.AddComponent<DressUpValuesHandler>(h =>
                {
                    h.DressUpCommonPrefabsList = DressUpTemplates.StoryCast.Select(DressUpTemplates.StoryCharacterAddress).ToList();
                    // Runs after the default cast has been set, so a test can override any value,
                    // such as the cake index, before the sequence starts.
                    holder?.Invoke(h);
                });
                root.AddComponent<GameSequenceHandler>(h => h.miniGamePrefabAddresses = steps);
            }));
        }
        GameBoot.StartSequence(World, name);
    }

    public DressUpValuesHandler Holder => World.FindFirst<DressUpValuesHandler>(true)!;

    /// <summary>
    /// Waits in three stages: until the named screen is the current game, until touches are no
    /// longer blocked, and then for the settle time. A drag made earlier could fall on a blocked
    /// screen. Pass a settle time of 0 to look at the screen as soon as it takes touches.
    /// </summary>
    public T Reach<T>(string templateName, float settle = 1.5f) where T : class
    {
        Assert.True(Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == templateName + "(Clone)", 3000), $"{templateName} never came");
        Assert.True(Host.StepUntil(() => !(TouchBlockHandler.Instance?.IsBlocked ?? false), 600));
        Host.StepSeconds(settle);
        return GameSequenceHandler.Instance!.CurrentGame!.GetComponent<T>()!;
    }

    /// <summary>
    /// Depth is dropped and the main camera does the conversion, so a camera must exist, which
    /// holds once a screen has been reached.
    /// </summary>
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    public void Drag(Vector3 from, Vector3 to)
    {
        var input = Host.Input;
        input.Down(Screen(from));
        // Six even moves, the last exactly on the target, so the object passes over the ground
        // between instead of jumping there.
        for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
        // The queued moves have to be used up before the 0.4 s rest, or the rest would be spent on
        // the way. A nudge of one screen unit follows, and the release is on the target itself.
        Host.StepUntil(() => input.Pending == 0);
        Host.StepSeconds(0.4f);
        input.Move(Screen(to) + new Vector2(1, 0)).Up(Screen(to));
        Host.StepFrames(3);
    }

    /// <summary>Garment k of the friend being dressed onto its place, once its rack has come in.</summary>
    /// <returns>Whether the hand was showing the way once the rack had come in.</returns>
    public bool Dress(DressupMiniGameHandler game, int k)
    {
        var friend = game.spawnedHandler!;
        var garment = friend.DraggablesList[k];
        // The garment's grandparent is what slides in. Until its tween has finished the garment is
        // still moving, and a position read now would be out of date when the finger goes down.
        Assert.True(Host.StepUntil(() => garment.SceneObject.ActiveInHierarchy && !World.Tweens.IsTweening(garment.Transform.Parent!.Parent!), 600));
        Host.StepSeconds(0.3f);
        // Read before the drag, because touching the garment may already put the hand away.
        bool hinted = game.HandTutorial!.IsHandVisible;
        var place = friend.SceneObject.Children.First(c => c.Name == "Place " + k);
        Drag(garment.Transform.Position, place.Transform.Position);
        return hinted;
    }
}

public class DressUpStoryTests
{
    [Fact]
    public void After_the_thinking_the_thinker_leads_the_list_and_the_rest_are_all_the_others_once()
    {
        // The order of the friends behind the thinker, one string for each seed; the set keeps
        // only the different ones.
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var f = new DressUpFixture(seed);
            var thinking = f.Reach<DressUpThinkingHandler>("DressUpThinking", settle: 0);
            // The screen is entered with no settle time, so the list is read only once the handler
            // reports that it is ready.
            Assert.True(f.Host.StepUntil(() => thinking.IsReady, 300));
            var list = f.Holder.DressUpCommonPrefabsList;
            var all = DressUpTemplates.StoryCast.Select(DressUpTemplates.StoryCharacterAddress).ToList();
            Assert.Equal(all[thinking.thinkingCharIndex], list[0]);
            // Sorting both sides compares the contents regardless of order: nobody is lost and
            // nobody appears twice.
            Assert.Equal(all.OrderBy(x => x), list.OrderBy(x => x));
            Assert.InRange(f.Holder.cakeSpriteIndex, 0, DressUpTemplates.Cakes.Length - 1);
            orders.Add(string.Join(",", list.Skip(1)));
        }
        // The others really are shuffled, not kept in one order.
        Assert.True(orders.Count > 3);
    }

    [Fact]
    public void Dressing_four_friends_clicks_each_garment_cheers_the_fourth_hints_only_the_first_and_ends_two_seconds_after_the_rack()
    {
        var f = new DressUpFixture(steps: [DressUpTemplates.StorySteps[1]]);
        var game = f.Reach<DressupMiniGameHandler>("DressUpDressing");
        // A value below zero means not ended yet. The listener goes on before any dressing, so the
        // exact time of the end is kept.
        double ended = -1;
        game.GetComponent<MiniGame>()!.onGameComplete.AddListener(() => ended = f.World.Clock.Time);
        var hintsSeen = new bool[4];
        for (int c = 0; c < 4; c++)
        {
            // The next friend is spawned only after the one before has been dealt with, so the
            // count is awaited before spawnedHandler is read.
            Assert.True(f.Host.StepUntil(() => game.SpawnedChars.Count == c + 1, 600));
            var friend = game.spawnedHandler!;
            var animator = friend.CharacterAnimator!;
            for (int k = 0; k < 4; k++)
            {
                // The |= operator evaluates its right side even when the flag is already true. A
                // short-circuiting form would skip the drag for the first friend's later garments.
                hintsSeen[c] |= f.Dress(game, k);
                Assert.Equal(k + 1, friend.AppliedDressUpCount);
                // Garments 0 to 2 play the click state and the fourth plays the victory state, so
                // a full outfit is four.
                Assert.Equal(k < 3 ? DressupCharacterHandler.DressClick : DressupCharacterHandler.Victory, animator.CurrentStateName);
                Assert.True(friend.ClothesLocationList[k].ClothingGameObjects.All(o => o.ActiveSelf));
            }
        }
        Assert.Equal([true, false, false, false], hintsSeen);
        Assert.True(f.Host.StepUntil(() => ended >= 0, 600));
        // Measured from the rack's return and not from the last drop, with a little room above two
        // seconds for whole frames.
        Assert.InRange(ended - game.LastRackBackAt, 1.95, 2.2);
        // Each friend waits at its end place; the last stays in view.
        for (int k = 0; k < 4; k++) Assert.Same(game.EndSpawnLocationList[k].Transform, game.SpawnedChars[k].Transform.Parent);
        // The first three friends are hidden but kept, still parented to their end places; only
        // the fourth is shown.
        Assert.Equal([false, false, false, true], game.SpawnedChars.Select(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_garment_counts_once_and_an_index_past_the_clothes_is_refused_with_a_log_line()
    {
        var host = new HeadlessHost(1);
        GameBoot.Install(host.World);
        // The friend is made straight from its template, with no sequence and no screen, so
        // AddClothing is tested without drags.
        var friend = host.World.Instantiate(AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, DressUpTemplates.StoryCharacterAddress("bunny"))!.Template!)
            .GetComponent<DressupCharacterHandler>()!;
        friend.AddClothing(0);
        // The repeat must not raise the count. Index 9 is past the four garments, so it changes
        // nothing either, and the count ends at 1.
        friend.AddClothing(0);
        friend.AddClothing(9);
        Assert.Equal(1, friend.AppliedDressUpCount);
        Assert.True(host.Log.Contains("Dress bunny(Clone): no garment 9 to put on (it has 4)"));
    }

    [Fact]
    public void Without_dressed_friends_the_car_carries_them_in_plain_clothes_and_drives_off()
    {
        var f = new DressUpFixture(steps: [DressUpTemplates.StorySteps[2]]);
        var car = f.Reach<DressUpCharPlacementHandler>("DressUpCar", settle: 0.5f);
        Assert.True(f.Host.Log.Contains("DressUpCar(Clone): nothing was left under \"DressChar\""));
        // Inactive children are included, so a friend who is seated but hidden is found too. A
        // seat without a friend gives null and fails the next check.
        var seated = car.charLocationGameObjects.Select(s => s.GetComponentInChildren<DressupCharacterHandler>(true)).ToList();
        Assert.All(seated, c => Assert.NotNull(c));
        Assert.All(seated, c => Assert.Equal(0, c!.AppliedDressUpCount));
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: DressUpCar(Clone)"), 600));
        // Compared without tolerance: when the game ends the car must stand exactly on its end
        // spot, not just short of it.
        Assert.Equal(car.CarEndSpot!.LocalPosition, car.carGameObject!.Transform.LocalPosition);
    }

    [Fact]
    public void A_cake_index_past_the_cakes_is_clamped_with_a_log_line_and_the_party_wears_full_outfits()
    {
        // With three cakes the valid indexes are 0 to 2, so 7 is brought down to 2 and the log
        // names both numbers.
        var f = new DressUpFixture(steps: [DressUpTemplates.StorySteps[3]], holder: h => h.cakeSpriteIndex = 7);
        var party = f.Reach<DressUpFinalSceneHandler>("DressUpFinal");
        Assert.True(party.IsReady);
        Assert.True(f.Host.Log.Contains("DressUpFinal(Clone): cake 7 is past the 3 there are; 2 is used"));
        Assert.Same(party.cakeSprites[2], party.cakeSpriteRenderer!.Sprite);
        Assert.Equal(4, party.Friends.Count);
        // No one was dressed beforehand, so the final scene has to put on every garment of every
        // friend by itself.
        Assert.All(party.Friends, c => Assert.All(c.ClothesLocationList, g => Assert.All(g.ClothingGameObjects, o => Assert.True(o.ActiveSelf))));
    }

    [Fact]
    public void Dressing_waits_for_the_finger_without_allocating()
    {
        var f = new DressUpFixture(steps: [DressUpTemplates.StorySteps[1]]);
        var game = f.Reach<DressupMiniGameHandler>("DressUpDressing", settle: 3f);
        Assert.NotNull(game.spawnedHandler);
        // The hand's hint starts a new move each loop; the child's first touch puts it away.
        game.HandTutorial!.HideTutorial();
        // Half a minute of frames is not needed; thirty are enough to let the hidden hand come to
        // rest before measuring starts.
        f.Host.StepFrames(30);
        long least = f.Host.SteadyAllocation(60);
        Assert.Equal(0, least);
    }
}
