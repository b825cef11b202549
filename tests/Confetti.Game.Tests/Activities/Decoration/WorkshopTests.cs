/*
 * Exercises the decoration menu as the gift-wrapping screen uses it: when Done appears, how
 * stickers are placed and thrown away, and how paper, ribbon and bow fit together. Most tests
 * start that screen alone through Wrapping, open a category and tap items by position, so they
 * depend on the order of the menu document. One test pins that order against GiftTemplates. Others
 * feed broken text to the parser, or change the menu handler before it has started up, to show
 * that the screen can still be finished.
 */
using System.Numerics;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Content;
using Confetti.Game.Tests.Activities.Gift;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Tests.Activities.Decoration;

/// <summary>The decoration workshop, through the gift's wrapping screen played on its own.</summary>
public class WorkshopTests
{
    /// <summary>
    /// Starts the wrapping screen by itself, with no packing screen before it. The workshop field
    /// is read only after Reach, when the screen is up and settled.
    /// </summary>
    static (GiftFixture F, GiftDecorationHandler Wrap, DecorationUiHandler Ui) Wrapping()
    {
        var f = new GiftFixture(steps: ["Gift/GiftDecoration"]);
        var wrap = f.Reach<GiftDecorationHandler>("GiftDecoration");
        return (f, wrap, wrap.workshop!);
    }

    /// <summary>
    /// Taps a category by its position: 0 holds papers, 1 ribbons, 2 bows and 3 stickers. The half
    /// second lets the new items take their place, since subGridLayOut's children afterwards belong
    /// to the opened category.
    /// </summary>
    static void OpenCategory(GiftFixture f, DecorationUiHandler ui, int i) => f.Tap(ui.mainGridLayOut!.Children[i], after: 0.5f);

    [Fact]
    public void Done_shows_from_the_fourth_item_tap_and_the_screen_ends_a_second_after_it_once()
    {
        var (f, wrap, ui) = Wrapping();
        // Nothing was packed before this screen: a plain box is wrapped instead.
        Assert.Equal("Plain Box(Clone)", wrap.Box!.Name);
        Assert.True(f.Host.Log.Contains("GiftDecoration(Clone): nothing was left under \"GiftBox\""));
        for (int tap = 1; tap <= 3; tap++)
        {
            // The taps go to children 1, 2 and 0, and the fourth tap below goes to 0 again. So it
            // is taps that are counted, not different items.
            f.Tap(ui.subGridLayOut!.Children[tap % 3]);
            Assert.False(ui.DoneButton!.ActiveSelf, $"Done after {tap} taps");
        }
        f.Tap(ui.subGridLayOut!.Children[0]);
        Assert.True(ui.DoneButton!.ActiveSelf);

        var done = ui.DoneButton;
        // A baseline, because earlier taps may have played the same clip; only the increase is
        // judged below.
        int clicks = f.Host.Audio.Played.Count(p => p.Clip == "ButtonClick");
        // No wait after the tap, so the clock read next is the moment of the press and the
        // one-second delay can be measured from it.
        f.Tap(done, after: 0);
        double at = f.World.Clock.Time;
        // A second press while the end is already pending. It must neither end the game twice nor
        // play another click, which the two counts below confirm.
        ui.OnDoneButtonClicked();
        Assert.True(f.Host.StepUntil(() => f.Host.Log.Contains("Game Ended: GiftDecoration(Clone)"), 200));
        Assert.InRange(f.World.Clock.Time - at, 0.9, 1.2);
        Assert.Equal(1, f.Host.Log.Count("Game Ended: GiftDecoration(Clone)"));
        Assert.Equal(clicks + 1, f.Host.Audio.Played.Count(p => p.Clip == "ButtonClick"));
        // The menu slid away and the gift stands in the middle.
        f.Host.StepSeconds(1f);
        Assert.False(ui.containerTransform!.SceneObject.ActiveSelf);
        Assert.Equal(0, wrap.GiftLocationTransform!.LocalPosition.X, 3);
    }

    [Fact]
    public void A_sticker_stays_on_the_gift_and_goes_when_let_go_off_it_or_over_the_trash()
    {
        var (f, wrap, ui) = Wrapping();
        OpenCategory(f, ui, 3);
        var part = wrap.GiftLocationTransform!.SceneObject.GetComponentInChildren<CardDecorationPart>()!;
        var can = f.World.FindFirst<TrashCan>()!;
        var lid = can.lid!;
        // Taps an item and finds the new sticker by comparing the part's children before and
        // after. The list has to be copied first, as the tap changes the children. Single throws
        // if the tap added none or more than one.
        SceneObject NewSticker()
        {
            var before = part.SceneObject.Children.ToList();
            f.Tap(ui.subGridLayOut!.Children[1], after: 0.5f);
            return part.SceneObject.Children.Except(before).Single();
        }

        // Moved about on the gift: it stays where it was let go.
        var s = NewSticker();
        var spot = wrap.GiftLocationTransform.Position + new Vector3(1.2f, -1.2f, 0);
        f.Drag(s.Transform.Position, spot);
        Assert.False(s.IsDestroyed);
        Assert.Equal(spot.X, s.Transform.Position.X, 1);

        // Over the trash and back onto the gift: the lid opens, closes again, and the sticker stays.
        var input = f.Host.Input;
        // The pointer is driven by hand instead of through Drag, because the lid must be looked at
        // while the sticker is still held over the can.
        input.Down(GiftFixture.Screen(s.Transform.Position));
        input.Move(GiftFixture.Screen(can.Transform.Position));
        f.Host.StepSeconds(1.2f);
        // Compared to the nearest whole degree, after 1.2 s for the lid to swing.
        Assert.Equal(TrashCan.OpenAngle, lid.LocalRotation, 0);
        input.Move(GiftFixture.Screen(spot));
        f.Host.StepSeconds(1.2f);
        input.Up(GiftFixture.Screen(spot));
        f.Host.StepSeconds(1.2f);
        Assert.False(s.IsDestroyed);
        Assert.Equal(0, lid.LocalRotation, 0);

        // Let go over the trash, or anywhere off the gift: gone with the trash sound, and the part may add another.
        var offTheGift = new Vector3(4f, 2.6f, 0);
        // Both places are off the gift, and each pass uses a fresh sticker because the drop
        // destroys the one before.
        foreach (var drop in new[] { can.Transform.Position, offTheGift })
        {
            var sticker = NewSticker();
            // Counted after the sticker was added, so the drop must bring the number down by
            // exactly one and leave room for another.
            int count = part.currentSpawnCount, whooshes = f.Host.Audio.Played.Count(p => p.Clip == "Whoosh");
            f.Drag(sticker.Transform.Position, drop);
            Assert.True(sticker.IsDestroyed, $"sticker dropped at {drop}");
            Assert.Equal(count - 1, part.currentSpawnCount);
            Assert.Equal(whooshes + 1, f.Host.Audio.Played.Count(p => p.Clip == "Whoosh"));
        }

        // At the limit a tap adds nothing.
        while (part.currentSpawnCount < part.maxSpawnCount) NewSticker();
        int live = part.SceneObject.Children.Count;
        f.Tap(ui.subGridLayOut!.Children[0], after: 0.5f);
        Assert.Equal(live, part.SceneObject.Children.Count);
    }

    [Fact]
    public void Changing_the_ribbon_keeps_the_bow_and_the_same_paper_twice_sparkles_once()
    {
        var (f, wrap, ui) = Wrapping();
        var stars = wrap.StarParticle!;
        f.Tap(ui.subGridLayOut!.Children[1]);
        int bursts = stars.Count;
        // Lets the first burst die out. Stars found after the second tap would then have to come
        // from that tap.
        f.Host.StepSeconds(1.5f);
        f.Tap(ui.subGridLayOut!.Children[1]);
        Assert.Equal(0, stars.Count);
        Assert.Equal(GiftTemplates.Papers[1], wrap.WrappingPaperSpriteRenderer!.Sprite!.Name);
        // Without this, the zero above would also pass if the particles had never burst at all.
        Assert.True(bursts > 0);

        OpenCategory(f, ui, 2);
        f.Tap(ui.subGridLayOut!.Children[2]);
        var bow = wrap.BowSpriteRenderer!;
        OpenCategory(f, ui, 1);
        // Two ribbons in turn, with the bow chosen before either. After each change there must be
        // a single ribbon, and the same bow must hang from the new ribbon's own bow place, not
        // from the one that was replaced.
        foreach (int ribbon in new[] { 0, 2 })
        {
            f.Tap(ui.subGridLayOut!.Children[ribbon]);
            var on = wrap.RibbonParentGameobject!.GetComponentsInChildren<RibbonHandler>().Single();
            Assert.Equal(GiftTemplates.Ribbons[ribbon], on.SceneObject.Name.Replace("(Clone)", ""));
            Assert.Same(on.BowLocationTransform, bow.Transform.Parent);
            Assert.Equal(GiftTemplates.Bows[2], bow.Sprite!.Name);
        }
    }

    [Fact]
    public void The_gift_wrap_document_lists_the_papers_ribbons_and_bows_the_screen_shows()
    {
        var problems = new List<string>();
        var text = File.ReadAllText(Path.Combine(Confetti.Platform.Host.ContentLocator.Find(), "Json", GiftTemplates.WorkshopDocument + ".json"));
        var asset = DecorationUiAsset.Parse("GiftWrap", text, problems);
        Assert.Empty(problems);
        string Last(string address) => address.Split('/')[^1];
        var groups = asset.MainUIContainerList;
        // Compared in order and by the last part of the address. The position of an item is what
        // the other tests tap, so a reordered document would make them pick something else.
        Assert.Equal(GiftTemplates.Papers, groups[0].SubUIContainerList.Select(i => Last(i.ObjectAddress)));
        Assert.Equal(GiftTemplates.Ribbons, groups[1].SubUIContainerList.Select(i => Last(i.ObjectAddress)));
        Assert.Equal(GiftTemplates.Bows, groups[2].SubUIContainerList.Select(i => Last(i.ObjectAddress)));
        Assert.Equal(CategoryList.CategoryFour, groups[3].ObjectsCategory);
    }

    /// <summary>
    /// Each row is a broken text and the start of the message it must give, from no content at all
    /// down to one item lacking its picture. Later detail in a message is free to change, as only
    /// the beginning is compared.
    /// </summary>
    [Theory]
    [InlineData("", "empty document")]
    [InlineData("{ nope", "not JSON")]
    [InlineData("{\"MainUIContainerList\": 3}", "no \"MainUIContainerList\" array")]
    [InlineData("{\"MainUIContainerList\": [{\"ObjectsCategory\": \"CategoryNine\", \"SubUIContainerList\": []}]}", "group 0: unknown category \"CategoryNine\"")]
    [InlineData("{\"MainUIContainerList\": [{\"ObjectsCategory\": \"CategoryOne\", \"SubUIContainerList\": [{\"ObjectSpritePath\": \"x\"}]}]}", "group 0 item 0: no \"UISpritePath\"")]
    public void A_broken_document_is_read_as_far_as_it_goes_and_says_what_was_wrong(string json, string problem)
    {
        var problems = new List<string>();
        var asset = DecorationUiAsset.Parse("Broken", json, problems);
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // An item without a picture path must be left out of the result, not kept with an empty
        // one. A document that yields no groups passes this as well.
        Assert.All(asset.MainUIContainerList, g => Assert.All(g.SubUIContainerList, i => Assert.NotEqual("", i.UISpritePath)));
    }

    [Fact]
    public void A_workshop_without_a_menu_or_with_one_small_category_still_reaches_Done()
    {
        var f = new GiftFixture(steps: ["Gift/GiftDecoration"]);
        // Stops as soon as the menu handler exists, so that the fields below can be changed before
        // it builds its menu. Reach then lets the screen start up with the changed values.
        Assert.True(f.Host.StepUntil(() => f.World.FindFirst<DecorationUiHandler>() != null, 600));
        var ui = f.World.FindFirst<DecorationUiHandler>()!;
        // One category with one item and nothing decorated: the hint has one place to point at, taps still count.
        ui.documentAddress = "";
        ui.TargetObject = null;
        ui.decorationObject = new DecorationUiAsset
        {
            Name = "Tiny",
            MainUIContainerList = [new MainUiContainer { ObjectsCategory = CategoryList.CategoryFour, SubUIContainerList = [new SubUiContainer { UISpritePath = "Gift/sticker_star" }] }],
        };
        f.Reach<GiftDecorationHandler>("GiftDecoration");
        // The only item is tapped four times; repeated taps count in full, so Done still appears.
        for (int i = 0; i < 4; i++) f.Tap(ui.subGridLayOut!.Children[0]);
        Assert.True(ui.DoneButton!.ActiveSelf);

        var g = new GiftFixture(steps: ["Gift/GiftDecoration"]);
        Assert.True(g.Host.StepUntil(() => g.World.FindFirst<DecorationUiHandler>() != null, 600));
        // An address that matches no asset leaves nothing to tap, so Done has to be there from the
        // start or the screen could not be left.
        g.World.FindFirst<DecorationUiHandler>()!.documentAddress = "Decoration/NoSuchWorkshop";
        var lone = g.Reach<GiftDecorationHandler>("GiftDecoration").workshop!;
        Assert.True(g.Host.Log.Contains("No asset found matching: Decoration/NoSuchWorkshop"));
        Assert.True(lone.DoneButton!.ActiveSelf);
        // The wait of 1.5 s outlasts the one second between Done and the end of the game.
        g.Tap(lone.DoneButton!, after: 1.5f);
        Assert.True(g.Host.Log.Contains("Game Ended: GiftDecoration(Clone)"));
    }
}
