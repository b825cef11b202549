/*
 * Builds the three cupcake mini-games and the sequence that plays them in order. In the kitchen,
 * drag steps raise a Counter that brings out the tray, and baking the tray ends the game. In the
 * making step, pickers open one after another and CupCake3_DecorationHandler plays the matching
 * animations. In the feeding step, cupcakes are dragged into the friends' containers until a
 * Counter is full. Animator states are found by name, so the names used when clips are built must
 * match those used to play them, and most work starts from onGameInit rather than while building.
 */
using System.Numerics;
using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Gift;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;
using Color = Confetti.Platform.Graphics.Color;
using static Confetti.Game.Content.StoryKit;

namespace Confetti.Game.Content;

/// <summary>
/// Cupcakes, built in code: the batter is mixed and baked in a kitchen of drag steps, the cupcake gets a cream, a
/// colour and gems from the pickers, and the friends are fed. Filed under "GamePrefabs/Cupcake/..."; the menus reach
/// the sequence by its short name "CupcakeSequence".
/// </summary>
public static class CupcakeTemplates
{
    // ---- tunables ----
    public const string SequenceName = "CupcakeSequence";
    /// <summary>
    /// Used for the sequence's address only; the entries of Steps spell the folder out themselves.
    /// </summary>
    public const string Folder = "Cupcake";
    /// <summary>
    /// The order matters twice: it is the order of play, and RegisterTemplates pairs each index
    /// with its build method.
    /// </summary>
    public static readonly string[] Steps = ["Cupcake/CupcakeKitchen", "Cupcake/CupcakeMaking", "Cupcake/CupcakeFeeding"];
    /// <summary>
    /// Art and animator states are numbered from 1 up to these counts, so raising one also calls
    /// for new sprites, such as cream_4 and cream_jar_4.
    /// </summary>
    public const int Creams = 3, GemKinds = 4;
    /// <summary>The cream colours of the second picker, in its order.</summary>
    public static readonly string[] Colours = ["#FF8FB1", "#FFE28A", "#9BE564", "#A0C4FF"];
    /// <summary>The last touch's state template: "#" takes the cream's number.</summary>
    public const string FinishTemplate = "Cupcake_#_Done";
    /// <summary>
    /// Each serves as clip name and state name at once, and CookingDragSetup is told to play the
    /// state of that name.
    /// </summary>
    public const string Pour = "Pour", Stir = "Stir", Bake = "Bake";
    /// <summary>
    /// The pause between pickers is a little longer than a Pourer's 1.1 second clip, so a jar has
    /// faded out before the next choices appear.
    /// </summary>
    public const float PickerPause = 1.2f, HomeDelay = 2f;
    /// <summary>Seconds before the hand shows a new step, and without a touch before it shows again.</summary>
    public const float HintDelay = 1.2f, HintIdle = 6f;
    /// <summary>
    /// Besides placing the two objects, these are the base for the positions where dropped items
    /// come to rest.
    /// </summary>
    public static readonly Vector3 BowlAt = new(-3f, -1.6f, 0), OvenAt = new(3.4f, -1.2f, 0);

    static Sprite? Cup(string name) => Art($"Sprites/Cupcake/{name}.svg");

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(Steps[0], new Template("CupcakeKitchen", BuildKitchen));
        catalogue.RegisterTemplate(Steps[1], new Template("CupcakeMaking", BuildMaking));
        catalogue.RegisterTemplate(Steps[2], new Template("CupcakeFeeding", BuildFeeding));
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }

    /// <summary>
    /// The values handler sits on the sequence's own root, so it belongs to no single step.
    /// </summary>
    static void BuildSequence(SceneObject root)
    {
        root.AddComponent<CupcakeValuesHandler>();
        ContentKit.GameSequence(root, HomeDelay, h =>
        {
            h.miniGamePrefabAddresses = Steps;
        });
    }

    // ---- 1: the kitchen ----

    static (SceneObject Item, Animator Animator) Item(SceneObject root, string name, string sprite, Vector3 at, float size, AnimationClip motion)
    {
        // The picture is a child so that the clip can turn it while dragging moves the parent. The
        // motion is filed under its clip's own name, next to an "Idle" state that the animator
        // starts in. The touch box is slightly smaller than the art: size 1.9 gives 1.52 by 1.71.
        var o = Obj(name, root, at.X, at.Y);
        var pic = Obj("Picture", o);
        Picture(pic, Cup(sprite), SortingLayers.Foreground, 20, new Vector2(size, size));
        o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(size * 0.8f, size * 0.9f));
        var c = new AnimatorController(name).State("Idle", new AnimationClip("Idle", 1f)).State(motion.Name, motion);
        c.DefaultState = "Idle";
        return (o, o.AddComponent<Animator>(a => a.Controller = c));
    }

    /// <summary>
    /// Tips over during the first 30% of the time, holds until 75% and swings back. A 1.2 second
    /// pour is fully tipped from 0.36 to 0.9 seconds.
    /// </summary>
    static AnimationClip Tilt(string name, float degrees, float seconds) => new AnimationClip(name, seconds)
        .Rotation("Picture", (0, 0f), (seconds * 0.3f, degrees), (seconds * 0.75f, degrees), (seconds, 0f));

    /// <summary>
    /// Control runs through events: each ingredient's animation raises the counter, the full
    /// counter activates the tray, and the tray's bake animation ends the game.
    /// </summary>
    static void BuildKitchen(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "kitchen");
        var bowl = Obj("Bowl", root, BowlAt.X, BowlAt.Y);
        Picture(bowl, Cup("bowl"), SortingLayers.Midground, 10, new Vector2(3.6f, 3.6f));
        var batter = Obj("Batter", bowl, 0, 0);
        Picture(batter, Cup("batter"), SortingLayers.Midground, 11, new Vector2(3.6f, 3.6f));
        // Each ingredient adds 0.27, so the batter grows from 0.2 through 0.47 and 0.74 to about
        // full size at 1.01, if each growth finishes before the next starts.
        batter.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        var oven = Obj("Oven", root, OvenAt.X, OvenAt.Y);
        Picture(oven, Cup("oven"), SortingLayers.Midground, 5, new Vector2(4f, 4f));
        var glow = Picture(Obj("Glow", oven), Cup("oven_glow"), SortingLayers.Midground, 6, new Vector2(4f, 4f));
        // Starts invisible; the Bake clip pulses the alpha three times and leaves it at 0 again.
        glow.Color = glow.Color with { A = 0 };
        oven.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(3.4f, 3.4f); b.Offset = new Vector2(0, -0.2f); });
        var ovenController = new AnimatorController("Oven").State("Idle", new AnimationClip("Idle", 1f))
            .State(Bake, new AnimationClip(Bake, 2.4f).Alpha("Glow", (0, 0f), (0.4f, 1f), (0.8f, 0.5f), (1.2f, 1f), (1.6f, 0.5f), (2f, 1f), (2.4f, 0f)));
        ovenController.DefaultState = "Idle";
        var ovenAnimator = oven.AddComponent<Animator>(a => a.Controller = ovenController);

        // The ingredients wait on a wall shelf, not in the air.
        Picture(Obj("Shelf", root, 2.2f, 0.78f), Art("Sprites/Gift/shelf.svg"), SortingLayers.Midground, 1, new Vector2(6.2f, 0.6f));
        // Must equal the number of ingredients below. With a higher target the tray would never
        // appear; with a lower one it would come before everything is in.
        var counter = root.AddComponent<Counter>(c => c.targetValue = 3);
        var hint = HandHint.Build(root);
        // AddKitchenHint gets this same list, so the Done marks set by the listeners below reach
        // the hint.
        var ingredients = new List<(CookingDragSetup Step, Transform Item, bool Done)>();
        var steps = new[]
        {
            (Name: "Flour", Sprite: "flour_bag", At: new Vector3(0.2f, 1.9f, 0), Clip: Tilt(Pour, -80f, 1.2f)),
            (Name: "Milk", Sprite: "milk_jug", At: new Vector3(2.2f, 1.9f, 0), Clip: Tilt(Pour, -80f, 1.2f)),
            (Name: "Whisk", Sprite: "whisk", At: new Vector3(4.2f, 1.9f, 0), Clip: new AnimationClip(Stir, 1.4f)
                .Rotation("Picture", (0, 0f), (0.2f, 25f), (0.45f, -25f), (0.7f, 25f), (0.95f, -25f), (1.2f, 25f), (1.4f, 0f))),
        };
        foreach (var s in steps)
        {
            var (item, animator) = Item(root, s.Name, s.Sprite, s.At, 1.9f, s.Clip);
            // Each step has a drop place of its own over the bowl: one container answers to one key.
            var place = Obj(s.Name + " Place", bowl);
            place.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(3.4f, 2.6f); b.Offset = new Vector2(0, 0.2f); });
            var step = item.AddComponent<CookingDragSetup>(c =>
            {
                // The tag is the key that pairs this item with its own drop place. After a correct
                // drop the item belongs at (-2.1, -0.3), above and to the right of the bowl's
                // middle.
                c.Animator = animator; c.Tag = s.Name; c.DraggableTransform = item.Transform; c.ContainerTransform = place.Transform;
                c.LocalPosition = BowlAt + new Vector3(0.9f, 1.3f, 0);
                // Taken from the clip, since Item registers the state under that same name.
                c.AnimationStateName = s.Clip.Name;
                c.PointerDownClip = Sound("ItemPick"); c.CorrectFeedbackClip = Sound("RightFeedback"); c.IncorrectFeedbackClip = Sound("WrongFeedback");
            });
            step.BeforeAnimationEvent.AddListener(() =>
            {
                Shell.PlaySound(Sound("Whoosh"));
                batter.Transform.DoScale(batter.Transform.LocalScale.X + 0.27f, 1f);
            });
            // Read before the Add, so it is the position this entry is about to get. It is
            // declared inside the loop, so each listener keeps its own.
            int index = ingredients.Count;
            ingredients.Add((step, item.Transform, false));
            step.AfterAnimationEvent.AddListener(() =>
            {
                // The entries are value tuples: a changed copy has to be written back into the
                // list to take effect.
                ingredients[index] = ingredients[index] with { Done = true };
                item.Transform.DoScale(0f, 0.3f).OnComplete(() => item.SetActive(false));
                // Counts at once, without waiting for the item to shrink away; the third
                // ingredient therefore brings the tray immediately.
                counter.IncreaseValueBy(1);
            });
            game.onGameInit.AddListener(step.Initialize);
        }
        // Mixed: the batter goes into the tray, and the tray into the oven.
        var (tray, _) = Item(root, "Tray", "tray", BowlAt + new Vector3(0, 1.9f, 0), 2.6f, new AnimationClip("Rest", 0.1f));
        // Hidden until the counter is full. Its "Rest" clip only satisfies Item, because baking is
        // animated on the oven.
        tray.SetActive(false);
        var bake = tray.AddComponent<CookingDragSetup>(c =>
        {
            // The animator is the oven's, not the tray's: dropping the tray plays Bake there, and
            // the events of this step follow that animation.
            c.Animator = ovenAnimator; c.Tag = "Tray"; c.DraggableTransform = tray.Transform; c.ContainerTransform = oven.Transform;
            c.LocalPosition = OvenAt + new Vector3(0, -0.45f, 0); c.LocalScale = new Vector3(0.85f, 0.85f, 1);
            c.AnimationStateName = Bake;
            c.PointerDownClip = Sound("ItemPick"); c.CorrectFeedbackClip = Sound("RightFeedback"); c.IncorrectFeedbackClip = Sound("WrongFeedback");
        });
        // The tray is switched on and shrunk before the tween grows it back with a slight
        // overshoot. Its drag step is initialised only now, unlike the ingredients, which are set
        // up when the game starts.
        counter.onTargetReached.AddListener(_ =>
        {
            Shell.PlaySound(Sound("Sparkle"));
            tray.SetActive(true);
            tray.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
            tray.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack);
            bake.Initialize();
        });
        bake.BeforeAnimationEvent.AddListener(() => Shell.PlaySound(Sound("Sparkle")));
        bake.AfterAnimationEvent.AddListener(() => game.EndGame(0.5f));
        AddKitchenHint(game, hint, ingredients, counter, bake, tray.Transform, bowl.Transform, oven.Transform);
    }

    /// <summary>
    /// A hand drags the next ingredient to the bowl and, once mixed, the tray to the oven, until the child touches
    /// one; left alone after that, it shows the step that is next then.
    /// </summary>
    static void AddKitchenHint(MiniGame game, HandHint hint, List<(CookingDragSetup Step, Transform Item, bool Done)> ingredients,
        Counter counter, CookingDragSetup bake, Transform tray, Transform bowl, Transform oven)
    {
        // Number of the latest wait. A timer remembers the number it was started with and does
        // nothing if a newer one exists: a touch at 1.0 seconds makes the timer due at 1.2 stale,
        // and the hand returns at 7.0 instead.
        int idleAt = -1;
        bool baking = false;
        void Show()
        {
            if (baking) return;
            // The first unfinished entry wins, so the hand suggests flour, milk, whisk in list
            // order, even though the child may take them in any order. The tray is considered once
            // all are done.
            foreach (var i in ingredients)
                if (!i.Done) { hint.Show(HandHint.Drag(i.Item, bowl)); return; }
            if (tray.SceneObject.ActiveInHierarchy) hint.Show(HandHint.Drag(tray, oven));
        }
        void Wait(float delay)
        {
            int at = ++idleAt;
            hint.Invoke(() => { if (at == idleAt) Show(); }, delay);
        }
        foreach (var i in ingredients) i.Step.PointerDownEvent.AddListener(() => { hint.Hide(); Wait(HintIdle); });
        bake.PointerDownEvent.AddListener(() => { hint.Hide(); Wait(HintIdle); });
        // Hiding the hand is not enough, as a wait may still be running; the flag makes Show
        // return when that timer fires.
        bake.BeforeAnimationEvent.AddListener(() => { baking = true; hint.Hide(); });
        // The tray is a new thing to do: it is shown as soon as it has come in.
        counter.onTargetReached.AddListener(_ => { hint.Hide(); Wait(HintDelay); });
        game.onGameInit.AddListener(() => Wait(HintDelay));
    }

    // ---- 2: toppings ----

    /// <summary>A cupcake: the cup, a cream the colour tints, and its gems.</summary>
    static (Animator Cupcake, Animator Gems, SpriteRenderer Cream) Cupcake(SceneObject parent, string name, float x, float y, float size, int order)
    {
        // Uses three sorting orders, from order to order + 2, for cup, cream and gems. Callers
        // that place several cupcakes must leave at least that much between them.
        var o = Obj(name, parent, x, y);
        var s = new Vector2(size, size);
        Picture(Obj("Base", o), Cup("cupcake_base"), SortingLayers.Foreground, order, s);
        var cream = Obj("Cream", o, 0, size * 0.08f);
        var creamRenderer = Picture(cream, null, SortingLayers.Foreground, order + 1, s);
        // The cream has no sprite and no size until a cream state plays; the clips supply both.
        cream.Transform.LocalScale = Vector3.Zero;
        var gems = Obj("Gems", o, 0, size * 0.08f);
        Picture(gems, null, SortingLayers.Foreground, order + 2, s);
        var gemController = new AnimatorController("Gems").State("Idle", new AnimationClip("Idle", 1f));
        // An empty path means the animated object itself. The gems drop 1.5 units in half a second
        // onto the height they were built at: for size 3.6, from 1.788 to 0.288.
        for (int q = 1; q <= GemKinds; q++)
            gemController.State(CupcakeStates.Gems(q), new AnimationClip(CupcakeStates.Gems(q), 0.5f).Sprites("", (0, Cup($"gems_{q}")))
                .Position("", (0, new Vector2(0, size * 0.08f + 1.5f)), (0.5f, new Vector2(0, size * 0.08f))));
        gemController.DefaultState = "Idle";
        var gemAnimator = gems.AddComponent<Animator>(a => a.Controller = gemController);
        // Switched off, so an undecorated cupcake shows no gems.
        gems.SetActive(false);
        var c = new AnimatorController("Cupcake").State("Idle", new AnimationClip("Idle", 1f));
        c.DefaultState = "Idle";
        // Each cream gets three states: one that grows it from almost nothing, one that shows it
        // complete with a small pulse, and a final hop. All three set the sprite themselves, so
        // none depends on another having played first.
        for (int p = 1; p <= Creams; p++)
        {
            var sprite = Cup($"cream_{p}");
            c.State(CupcakeStates.Cream(p), new AnimationClip(CupcakeStates.Cream(p), 0.8f).Sprites("Cream", (0, sprite))
                .Scale("Cream", (0, new Vector2(0.1f, 0.1f)), (0.6f, new Vector2(1.08f, 0.95f)), (0.8f, Vector2.One)));
            c.State(CupcakeStates.CompleteCream(p), new AnimationClip(CupcakeStates.CompleteCream(p), 0.5f).Sprites("Cream", (0, sprite))
                .Scale("Cream", (0, Vector2.One), (0.25f, new Vector2(1.05f, 1.05f)), (0.5f, Vector2.One)));
            var done = CupcakeStates.Compose(FinishTemplate, p);
            // Position keys are absolute, so the hop is written around the cupcake's own x and y;
            // without them it would jump to its parent's origin.
            c.State(done, new AnimationClip(done, 0.8f).Sprites("Cream", (0, sprite)).Scale("Cream", (0, Vector2.One))
                .Position("", (0, new Vector2(x, y)), (0.3f, new Vector2(x, y + 0.5f)), (0.6f, new Vector2(x, y)), (0.8f, new Vector2(x, y))));
        }
        var animator = o.AddComponent<Animator>(a => a.Controller = c);
        // Only the cream renderer is listed, so a chosen colour leaves cup and gems untinted.
        o.AddComponent<SetSpriteColor>(sc => sc.spriteRenderers = [creamRenderer]);
        return (animator, gemAnimator, creamRenderer);
    }

    /// <summary>A jar or can that shows above the cupcake while it pours, hidden otherwise.</summary>
    static Animator Pourer(SceneObject parent, string name, Sprite? sprite, Color tint, Vector3 at, params string[] states)
    {
        var o = Obj(name, parent, at.X, at.Y);
        var pic = Obj("Picture", o);
        var r = Picture(pic, sprite, SortingLayers.Selection, 0, new Vector2(2f, 2f));
        // The tint is set once with alpha 0, and the clips change just the alpha, so every can
        // keeps its own colour.
        r.Color = tint with { A = 0 };
        var c = new AnimatorController(name).State("Hidden", new AnimationClip("Hidden", 1f).Alpha("Picture", (0, 0f)));
        // Fades in by 0.15 seconds, is tipped by 0.35, starts back at 0.8 and is gone at 1.1. Then
        // the animator returns to "Hidden" by itself, ready to be played again.
        foreach (var s in states)
            c.State(s, new AnimationClip(s, 1.1f).Alpha("Picture", (0, 0f), (0.15f, 1f), (0.9f, 1f), (1.1f, 0f))
                .Rotation("Picture", (0, 0f), (0.35f, -100f), (0.8f, -100f), (1.1f, 0f)), next: "Hidden");
        c.DefaultState = "Hidden";
        return o.AddComponent<Animator>(a => a.Controller = c);
    }

    static void BuildMaking(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "kitchen");
        Picture(Obj("Plate", root, -2.2f, -2.6f), Cup("plate"), SortingLayers.Midground, 0, new Vector2(4.4f, 4.4f));
        var (cupcake, gems, _) = Cupcake(root, "Cupcake", -2.2f, -1.4f, 3.6f, 10);
        var pourAt = new Vector3(-0.9f, 1.9f, 0);
        // The lists count from 0 but jars, sprites and states from 1: entry 0 is jar 1. All
        // pourers share one spot, as they are invisible except while pouring.
        var jars = Enumerable.Range(1, Creams).Select(p => (Animator?)Pourer(root, $"Cream Jar {p}", Cup($"cream_jar_{p}"), Color.White, pourAt, CupcakeStates.Liquid(p))).ToList();
        // One state name serves every can, because the cans differ only in tint.
        var cans = Colours.Select((c, i) => (Animator?)Pourer(root, $"Colour Can {i}", Cup("colour_can"), Color.FromHex(c), pourAt, CupcakeStates.CanDropping)).ToList();
        var gemJars = Enumerable.Range(1, GemKinds).Select(p => (Animator?)Pourer(root, $"Gem Jar {p}", Cup($"gem_jar_{p}"), Color.White, pourAt, CupcakeStates.GemsInCan(p))).ToList();

        var canvas = Canvas(root, "Toppings");
        // Builds one hidden picker with its panels two to a row; panel 3 sits at (95, -95). The
        // rows share the same place on the canvas, so no two should be active together.
        PanelPicker Row(string name, int count, Func<int, Sprite?> picture, Func<int, Color> tint, Action<int> chosen)
        {
            var row = Rect(canvas, name, new Vector2(1, 0.5f), new Vector2(420, 420), new Vector2(-240, 20));
            var picker = row.SceneObject.AddComponent<PanelPicker>(p => p.PanelCount = count);
            for (int i = 0; i < count; i++)
            {
                // The listener runs after the loop has ended, when i would equal count, so each
                // button needs its own copy.
                int k = i;
                var (button, image) = TileButton(row.SceneObject, $"Panel {i}", new Vector2(0.5f, 0.5f), new Vector2(-95 + (i % 2) * 190, 95 - (i / 2) * 190), 170, picture(i));
                image.Color = tint(i);
                // Select comes before chosen: the callbacks ignore the index they are given, so
                // the picker must already hold the choice when the handler is called.
                button.OnClick.AddListener(() => { Shell.PlaySound(Sound("Pop")); picker.Select(k); chosen(k); });
            }
            row.SceneObject.SetActive(false);
            return picker;
        }
        var done = NextButton(canvas, "Sprites/UI/button_done.svg");
        // Declared ahead because the rows' callbacks refer to later rows and to the handler, which
        // in turn needs the finished rows. The lambdas read these variables at the time of the
        // click, when all are filled.
        CupCake3_DecorationHandler? handler = null;
        PanelPicker? creams = null, colours = null, gemPicker = null;
        // Hides the used row at once, so it can't be tapped twice, and opens the next after the
        // pause; a null target brings the done button instead. The timer runs on the root's
        // handler, as the row has just been switched off.
        void Next(PanelPicker? from, PanelPicker? to)
        {
            from?.SceneObject.SetActive(false);
            root.GetComponent<CupCake3_DecorationHandler>()!.Invoke(() =>
            {
                if (to != null) { to.SceneObject.SetActive(true); Shell.PlaySound(Sound("Whoosh")); }
                else { done.SceneObject.SetActive(true); Shell.PlaySound(Sound("Sparkle")); }
            }, PickerPause);
        }
        creams = Row("Creams", Creams, i => Cup($"cream_jar_{i + 1}"), _ => Color.White, _ => { handler!.OnClickedTopping1(); Next(creams, colours); });
        colours = Row("Colours", Colours.Length, _ => Cup("colour_can"), i => Color.FromHex(Colours[i]), _ => { handler!.OnClickedTopping2(); Next(colours, gemPicker); });
        gemPicker = Row("Gems", GemKinds, i => Cup($"gem_jar_{i + 1}"), _ => Color.White, _ => { handler!.OnClickedTopping3(); Next(gemPicker, null); });
        handler = root.AddComponent<CupCake3_DecorationHandler>(h =>
        {
            h._pickerTopping1 = creams; h._pickerTopping2 = colours; h._pickerTopping3 = gemPicker;
            h._cupCakeAnimator = cupcake; h._cupCakeGemsAnimator = gems;
            h._toppings1ObjectList = jars; h._toppings2ObjectList = cans; h._toppings3ObjectList = gemJars;
            h._toppings2SpriteColorList = Colours.ToList();
        });
        // The button disappears first, so the finish plays once. Ending after 1.2 seconds leaves
        // room for the 0.8 second hop.
        done.OnClick.AddListener(() =>
        {
            done.SceneObject.SetActive(false);
            Shell.PlaySound(Sound("ButtonClick"));
            handler.OnClickedTopping4(FinishTemplate);
            game.EndGame(1.2f);
        });
        game.onGameInit.AddListener(() => { creams.SceneObject.SetActive(true); Shell.PlaySound(Sound("Whoosh")); });
    }

    // ---- 3: feeding the friends ----

    public const string CupcakeKey = "Cupcake";

    /// <summary>
    /// The shared key lets either friend take any cupcake, and each one accepted raises the
    /// counter.
    /// </summary>
    static void BuildFeeding(SceneObject root)
    {
        var game = Mini(root);
        Backdrop(root, "garden");
        Picture(Obj("Table", root, 0, -2.9f), Art("Sprites/Props/table.svg"), SortingLayers.Midground, 0, new Vector2(6.4f, 2f));
        // Must equal the number of cupcakes built below, or the game would end early or not at
        // all.
        var counter = root.AddComponent<Counter>(c => c.targetValue = 3);
        var friends = new[] { ("bunny", -4.3f), ("puppy", 4.3f) };
        foreach (var (cast, x) in friends)
        {
            var at = Obj($"Friend {cast}", root, x, -0.9f, 1.1f);
            BuildCharacter(at, cast);
            var mouth = Obj("Mouth", at, 0, 0.4f);
            at.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3f, 3.8f));
            var animator = at.GetComponent<Animator>()!;
            var c = at.AddComponent<Container>(k => { k.tagToCompare = CupcakeKey; k.storageParent = mouth.Transform; k.animate = true; k.animDuration = 0.35f; });
            c.onHandleInteraction.AddListener(t =>
            {
                animator.Play(Activities.Cake.CakeShowingMiniGameHandler.Happy);
                // Waits 0.3 seconds, while the container is moving the cupcake to the mouth, then
                // shrinks it and switches it off.
                t.DoScale(0f, 0.5f).SetDelay(0.3f).OnComplete(() => t.SceneObject.SetActive(false));
                Shell.PlaySound(Sound("Cheer"));
                counter.IncreaseValueBy(1);
            });
        }
        var gems = new List<Animator?>();
        Animator? first = null;
        for (int i = 0; i < 3; i++)
        {
            // Cupcakes stand at x = -1.9, 0 and 1.9 with orders 10, 15 and 20, so the three layers
            // of one never mix with its neighbour's. The name is used again in onGameInit to find
            // them.
            var (cupcake, gem, _) = Cupcake(root, $"Cupcake {i}", -1.9f + i * 1.9f, -1.7f, 1.8f, 10 + i * 5);
            first ??= cupcake;
            gems.Add(gem);
            cupcake.SceneObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1.6f, 2f));
            cupcake.SceneObject.AddComponent<Draggable>(d =>
            {
                d.tagToCompare = CupcakeKey;
                d.shouldScale = true; d.draggingScale = 1.12f;
                d.playCorrectFeedbackSound = true; d.playIncorrectFeedbackSound = true; d.playPickUpSound = true;
            });
            // The cupcake animates its own place, which a drag must win.
            cupcake.SceneObject.GetComponent<Draggable>()!.onPointerDownEvent.AddListener(() => cupcake.Enabled = false);
        }
        var handler = root.AddComponent<CupCakeFeedingGameHandler>(h => h._cupCakeGemsAnimator = gems.ToArray());
        game.onGameInit.AddListener(() =>
        {
            // The first cupcake goes in before the others. Those are looked up by name, and Single
            // throws if a name is missing or occurs twice, so the names must stay in step with the
            // loop above.
            handler.SetOldCupcake(first!);
            // The other two get the same cream and gems of their own.
            for (int i = 1; i < 3; i++) handler.SetOldCupcake(root.Children.Single(c => c.Name == $"Cupcake {i}").GetComponent<Animator>()!);
            handler.SetGems();
            handler.SetGems();
        });
        // The last cupcake needs 0.8 seconds to vanish, which fits within this delay.
        counter.onTargetReached.AddListener(_ => game.EndGame(1.5f));
    }
}
