/*
 * Opens real menu screens and the demo sequence in a headless host and measures what a child would
 * see and touch. The menu tests go through Open, which sets the static preferences, loads a scene
 * and lets its opening animations finish before anything is measured. Size checks compare screen
 * rectangles and measured text with the two minimums; motion checks take a Snapshot, step the
 * clock and count what has Moved. The demo test boots the sequence scene itself and walks through
 * two games in order, finishing the first so that the second appears.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameUtils;
using Confetti.Game.Menus;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;
using Confetti.Platform.UI;

namespace Confetti.Game.Tests.Menus;

/// <summary>What a small child needs of every screen: big targets, readable titles, and nothing frozen.</summary>
public class ChildFriendlyScreenTests
{
    /// <summary>
    /// Screen pixels. MinTarget applies to a button's shorter side and to both sides of a demo
    /// piece; MinText applies to a label's resolved font size.
    /// </summary>
    const float MinTarget = 96, MinText = 32;

    /// <summary>The menu screens, by build index and (for the games pages) the category they show.</summary>
    public static TheoryData<int, string> MenuScreens() => new()
    {
        { MenuSceneIndex.Home, "" },
        { MenuSceneIndex.Selection, "" },
        { MenuSceneIndex.SubSelection, "SubSelection/PartyStory" },
        { MenuSceneIndex.SubSelection, "SubSelection/Coloring" },
        { MenuSceneIndex.SubSelection, "SubSelection/Puzzles" },
        { MenuSceneIndex.SubSelection, "SubSelection/Games" },
        { MenuSceneIndex.SubSelection, "SubSelection/Tracing" },
        { MenuSceneIndex.Game, "" },
    };

    /// <summary>
    /// The preferences are set before Load because the scenes read them as they open. With
    /// GameIndex at -1 the game scene takes its address from the category name, so an empty
    /// category becomes "SequenceDemo" and the Game row still has something to load.
    /// </summary>
    static MenuApp Open(int scene, string category)
    {
        var app = new MenuApp();
        SelectionScenePreference.CategoryData = new() { categoryName = category.Length > 0 ? category : "SequenceDemo" };
        SubSelectionScenePreference.GameIndex = -1;
        app.Load(scene);
        app.Host.StepSeconds(6f);   // entry pops and the category row's glide are over
        return app;
    }

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Every_button_is_a_big_target_and_every_tile_title_is_readable_in_its_box(int scene, string category)
    {
        var app = Open(scene, category);
        var buttons = app.World.FindAll<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // The round corner buttons are a disc inside their picture: the disc itself must be big enough.
            float drawn = b.SceneObject.Name is MenuScenes.BackButton or MenuScenes.SettingsButton ? 0.86f : 1f;
            Assert.True(MathF.Min(r.Width, r.Height) * drawn >= MinTarget, $"{b.SceneObject.Name}: {r.Width}x{r.Height}");

            foreach (var label in b.SceneObject.GetComponentsInChildren<UIText>())
            {
                float size = label.ResolvedFontSize;
                // Measured at the resolved size, so text cannot pass by being small: it has to be
                // 32 px or more and still fit its box.
                var text = label.Measurer.Measure(label.Text, label.Font, size);
                var box = label.RectTransform.Size;
                Assert.True(size >= MinText, $"\"{label.Text}\" at {size} px");
                Assert.True(text.X <= box.X && text.Y <= box.Y, $"\"{label.Text}\" ({text}) overflows its box {box}");
            }
        }
    }

    static List<(SceneObject O, Vector3 P, float R, Vector3 S)> Snapshot(World w) =>
        w.FindAll<Graphic>().Select(g => g.SceneObject)
            .Concat(w.FindAll<SpriteRenderer>().Select(r => r.SceneObject))
            .Select(o => (o, o.Transform.Position, o.Transform.Rotation, o.Transform.LossyScale)).ToList();

    /// <summary>
    /// Compares exactly, so the slightest change counts as movement. Objects destroyed since the
    /// snapshot are skipped: vanishing is not moving, and their transforms are not read.
    /// </summary>
    static int Moved(World w, List<(SceneObject O, Vector3 P, float R, Vector3 S)> before) =>
        before.Count(b => !b.O.IsDestroyed && (b.O.Transform.Position != b.P || b.O.Transform.Rotation != b.R || b.O.Transform.LossyScale != b.S));

    [Theory]
    [InlineData(MenuSceneIndex.Selection, "")]
    [InlineData(MenuSceneIndex.SubSelection, "SubSelection/PartyStory")]
    [InlineData(MenuSceneIndex.SubSelection, "SubSelection/Coloring")]
    public void A_menu_screen_left_alone_keeps_moving(int scene, string category)
    {
        var app = Open(scene, category);
        var before = Snapshot(app.World);
        app.Host.StepSeconds(0.3f);
        Assert.True(Moved(app.World, before) >= 2, "the screen is frozen at rest");
    }

    [Fact]
    public void The_demo_pieces_are_big_targets_and_breathe_at_rest()
    {
        var host = new HeadlessHost(seed: 2);
        GameBoot.Configure(host.World, new BootOptions(SequenceDemo.SceneName));
        host.World.Scenes.LoadSceneNow(GameBoot.SequenceDemoSceneIndex);
        foreach (var game in new[] { "ToySort(Clone)", "CandleCake(Clone)" })
        {
            Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == game, 900));
            host.StepSeconds(1f);
            var pieces = host.World.FindAll<Draggable>();
            Assert.Equal(3, pieces.Count);
            foreach (var d in pieces)
            {
                var box = d.SceneObject.GetComponent<BoxCollider2D>()!.Bounds;
                // Opposite corners of the collider are projected to the screen, and Abs below
                // makes the result independent of which way each axis runs.
                var a = Camera.Main!.WorldToScreen(new Vector2(box.Left, box.Top));
                var b = Camera.Main!.WorldToScreen(new Vector2(box.Right, box.Bottom));
                Assert.True(MathF.Abs(b.X - a.X) >= MinTarget && MathF.Abs(b.Y - a.Y) >= MinTarget, $"{d.SceneObject.Name}: {b - a}");
            }
            var scales = pieces.Select(p => p.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Transform.LossyScale).ToList();
            host.StepSeconds(0.3f);
            // Zip pairs by position, so the scales must be taken from the same list in the same
            // order. A single piece whose scale is unchanged after 0.3 s fails the test.
            Assert.All(pieces.Zip(scales), x => Assert.NotEqual(x.Second, x.First.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Transform.LossyScale));
            // Done by hand: put every piece where it belongs, so the sequence moves on.
            if (game == "ToySort(Clone)")
                foreach (var d in pieces) d.onCorrectHandledEvent.Invoke();
        }
    }
}
