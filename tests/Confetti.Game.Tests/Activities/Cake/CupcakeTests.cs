/*
 * Tests the cupcake parts apart from the full story, on small worlds built in code. Animated makes
 * stand-alone animators, Making builds the decoration screen with its pickers and stored values,
 * and Feeding builds the screen that reads those values back. Both screens are created under the
 * object holding CupcakeValuesHandler, which is how choices pass from one to the other. The
 * remaining tests cover state name templates, colour strings and the sprite changer.
 */
using Confetti.Game.Activities.Cake;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Activities.Cake;

public class CupcakeTests
{
    /// <summary>
    /// The first hash is replaced by the whole number, so 12 gives "12Cherry". A second hash stays
    /// as text, and a template without one comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Sprinkle_#_Fall", 3, "Sprinkle_3_Fall")]
    [InlineData("#Cherry", 12, "12Cherry")]
    [InlineData("Swirl #", 1, "Swirl 1")]
    [InlineData("Two # and #", 2, "Two 2 and #")]
    [InlineData("Plain", 2, "Plain")]
    public void A_template_takes_the_creams_number_where_its_hash_is(string template, int topping1, string expected) =>
        Assert.Equal(expected, CupcakeStates.Compose(template, topping1));


    /// <summary>
    /// Makes an object with an animator that knows the given states and rests in "Idle". Any other
    /// current state therefore shows that the code under test played it.
    /// </summary>
    static Animator Animated(World w, string name, params string[] states)
    {
        var c = new AnimatorController(name);
        foreach (var s in states.Append("Idle")) c.State(s, new AnimationClip(s, 0.5f, loop: true));
        c.DefaultState = "Idle";
        return w.CreateObject(name).AddComponent<Animator>(a => a.Controller = c);
    }

    /// <summary>
    /// Builds the making screen with three creams, two colours and two gems; these list lengths set
    /// the valid picker ranges. The tests drive it by selecting on a picker and then calling the
    /// matching click method.
    /// </summary>
    static (HeadlessHost Host, CupCake3_DecorationHandler Making, CupcakeValuesHandler Values, SpriteRenderer Cream) Making()
    {
        var host = new HeadlessHost(5);
        var w = host.World;
        var sequence = w.CreateObject("Sequence");
        var values = sequence.AddComponent<CupcakeValuesHandler>();
        var cupcake = Animated(w, "Cupcake", "Cream_1_Formation", "Cream_2_Formation", "Cream_3_Formation", "Complete Cream 3", "Cherry_3_Top");
        var cream = w.CreateObject("Cream", cupcake.SceneObject).AddComponent<SpriteRenderer>();
        cupcake.SceneObject.AddComponent<SetSpriteColor>(s => s.spriteRenderers = [cream]);
        var gems = Animated(w, "Gems", "Gems 1 Drop", "Gems 2 Drop");
        // The gems start switched off so a test can see that choosing them switches them on.
        gems.SceneObject.SetActive(false);
        var making = w.CreateObject("Making", sequence).AddComponent<CupCake3_DecorationHandler>(h =>
        {
            h._pickerTopping1 = w.CreateObject("Picker 1").AddComponent<PanelPicker>();
            h._pickerTopping2 = w.CreateObject("Picker 2").AddComponent<PanelPicker>();
            h._pickerTopping3 = w.CreateObject("Picker 3").AddComponent<PanelPicker>();
            h._cupCakeAnimator = cupcake;
            h._cupCakeGemsAnimator = gems;
            // Names count from 1 but the list from 0, so index 2 holds "Jar 3" with the liquid
            // state for cream 3.
            h._toppings1ObjectList = Enumerable.Range(1, 3).Select(p => (Animator?)Animated(w, $"Jar {p}", CupcakeStates.Liquid(p))).ToList();
            h._toppings2ObjectList = Enumerable.Range(1, 2).Select(p => (Animator?)Animated(w, $"Can {p}", CupcakeStates.CanDropping)).ToList();
            h._toppings3ObjectList = Enumerable.Range(1, 2).Select(p => (Animator?)Animated(w, $"Gem Jar {p}", CupcakeStates.GemsInCan(p))).ToList();
            h._toppings2SpriteColorList = ["#9BE564", "#4CC9F0"];
        });
        host.StepFrames(2);
        return (host, making, values, cream);
    }

    [Fact]
    public void The_pickers_play_states_named_from_the_choices_and_keep_them_on_the_sequence()
    {
        var (host, making, values, cream) = Making();
        // Index 2 becomes cream number 3, which names the jar's state, the cupcake's state and the
        // log line.
        making._pickerTopping1!.Select(2);
        making.OnClickedTopping1();
        Assert.Equal("Liquid_3_Dropping", making._toppings1ObjectList[2]!.CurrentStateName);
        Assert.Equal("Cream_3_Formation", making._cupCakeAnimator!.CurrentStateName);
        Assert.True(host.Log.Contains("3 centeredPanel"));

        making._pickerTopping2!.Select(1);
        making.OnClickedTopping2();
        Assert.Equal(CupcakeStates.CanDropping, making._toppings2ObjectList[1]!.CurrentStateName);
        // The colour picker stands at 1, yet the state ends in 3: the number comes from the cream
        // chosen before, so the cream has to be picked first.
        Assert.Equal("Complete Cream 3", making._cupCakeAnimator.CurrentStateName);
        Assert.Equal(Color.FromHex("#4CC9F0"), cream.Color);

        making._pickerTopping3!.Select(1);
        making.OnClickedTopping3();
        Assert.True(making._cupCakeGemsAnimator!.SceneObject.ActiveSelf);
        Assert.Equal("Gems 2 Drop", making._cupCakeGemsAnimator.CurrentStateName);
        Assert.Equal("Gems 2 in Can Drop", making._toppings3ObjectList[1]!.CurrentStateName);

        // The hash takes the cream number again, and the stored value is the finished name
        // "Cherry_3_Top", not the template.
        making.OnClickedTopping4("Cherry_#_Top");
        Assert.Equal("Cherry_3_Top", making._cupCakeAnimator.CurrentStateName);
        Assert.Equal((3, "#4CC9F0", 2, "Cherry_3_Top"), (values.selectedTopping1, values.selectedTopping2Color, values.selectedTopping3, values.selectedTopping4));
    }

    [Fact]
    public void A_picker_index_outside_its_list_is_kept_inside_with_a_log_line()
    {
        var (host, making, values, _) = Making();
        // Three jars allow indexes 0 to 2, so 7 is pulled down to 2 and stored as 3. Below, -1 is
        // pulled up to 0 and stored as 1.
        making._pickerTopping1!.Select(7);
        making.OnClickedTopping1();
        Assert.Equal(3, values.selectedTopping1);
        Assert.True(host.Log.Contains("Making: cream 7 is out of range; 2 is used"));
        making._pickerTopping3!.Select(-1);
        making.OnClickedTopping3();
        Assert.Equal(1, values.selectedTopping3);
        Assert.True(host.Log.Contains("Making: gems -1 is out of range; 0 is used"));
    }

    /// <summary>
    /// Builds the feeding screen under the given sequence with as many gem animators as asked. They
    /// are switched off afterwards, so a test can count which ones get lit.
    /// </summary>
    static CupCakeFeedingGameHandler Feeding(World w, SceneObject sequence, int gems)
    {
        var feeding = w.CreateObject("Feeding", sequence).AddComponent<CupCakeFeedingGameHandler>(h =>
            h._cupCakeGemsAnimator = Enumerable.Range(0, gems).Select(i => (Animator?)Animated(w, $"Gems {i}", "Gems 1 Drop", "Gems 2 Drop", "Gems 3 Drop", "Gems 4 Drop")).ToArray());
        foreach (var g in feeding._cupCakeGemsAnimator) g!.SceneObject.SetActive(false);
        return feeding;
    }

    [Fact]
    public void Feeding_without_making_uses_the_defaults_and_each_sequence_starts_afresh()
    {
        // A sequence where the making screen ran: its choices come back.
        var (host, making, values, _) = Making();
        making._pickerTopping1!.Select(2);
        making.OnClickedTopping1();
        var fed = Feeding(host.World, values.SceneObject, 2);
        // The animator also knows "Complete Cream 1", so falling back to the default cream would
        // show up as a wrong state rather than a missing one.
        var old = Animated(host.World, "Old Cupcake", "Cream_3_Formation", "Complete Cream 3", "Complete Cream 1");
        fed.SetOldCupcake(old);
        Assert.Equal("Complete Cream 3", old.CurrentStateName);

        // A fresh sequence without a making screen: the defaults, which every cupcake has.
        var fresh = new HeadlessHost(9);
        var sequence = fresh.World.CreateObject("Sequence");
        sequence.AddComponent<CupcakeValuesHandler>();
        var feeding = Feeding(fresh.World, sequence, 3);
        // This cupcake has states for cream 1 alone, so the default choice must resolve to that
        // number.
        var cupcake = Animated(fresh.World, "Cupcake", "Cream_1_Formation", "Complete Cream 1");
        var cream = fresh.World.CreateObject("Cream", cupcake.SceneObject).AddComponent<SpriteRenderer>();
        cupcake.SceneObject.AddComponent<SetSpriteColor>(s => s.spriteRenderers = [cream]);
        feeding.SetOldCupcake(cupcake);
        Assert.Equal("Complete Cream 1", cupcake.CurrentStateName);
        Assert.Equal(Color.FromHex(CupcakeValuesHandler.DefaultColor), cream.Color);
        Assert.Equal("Gems 1 Drop", feeding._cupCakeGemsAnimator[0]!.CurrentStateName);
        Assert.True(fresh.Log.Contains("Gems 1 Drop Gems 1"));

        // Each new cupcake lights the next gems; past the last there is nothing to light.
        feeding.SetGems();
        feeding.SetGems();
        Assert.True(feeding._cupCakeGemsAnimator.All(g => g!.SceneObject.ActiveSelf));
        feeding.SetGems();
        Assert.Equal(2, feeding._counter);
        Assert.True(fresh.Log.Contains("Feeding: no gems left to light after 3"));
    }

    /// <summary>
    /// Six digits, a colour name, three digits that are doubled (#0F0 is #00FF00) and eight digits
    /// with alpha are accepted. Null as the expected value means the text is refused and both
    /// renderers keep their colour.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", "#FF0000")]
    [InlineData("red", "#FF0000")]
    [InlineData("#0F0", "#00FF00")]
    [InlineData("#3DDC9780", "#3DDC9780")]
    [InlineData("", null)]
    [InlineData("sparkly", null)]
    [InlineData("#12345", null)]
    [InlineData("#GGGGGG", null)]
    public void A_colour_string_colours_the_list_and_one_that_is_no_colour_changes_nothing(string html, string? expected)
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Cupcake");
        // The starting colour differs from every expected one, so an unchanged renderer cannot
        // pass for a coloured one.
        var a = host.World.CreateObject("A").AddComponent<SpriteRenderer>(r => r.Color = Color.FromHex("#123456"));
        var b = host.World.CreateObject("B").AddComponent<SpriteRenderer>(r => r.Color = Color.FromHex("#123456"));
        var set = o.AddComponent<SetSpriteColor>(s => s.spriteRenderers = [a, b]);
        set.SetColorOnSpriteList(html);
        var want = Color.FromHex(expected ?? "#123456");
        Assert.Equal(want, a.Color);
        Assert.Equal(want, b.Color);
    }

    /// <summary>
    /// The pictures are read once and set twice. The first call gives c, b, a and the second a, b,
    /// c, so the held order is turned round by each call and the result depends on how many came
    /// before.
    /// </summary>
    [Fact]
    public void The_sprite_changer_hands_the_pictures_over_in_reverse_and_reverses_again_each_time()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Sprite S(string n) => new(n, 10, 10);
        var from = w.CreateObject("From");
        foreach (var n in new[] { "a", "b", "c" }) w.CreateObject(n, from).AddComponent<SpriteRenderer>(r => r.Sprite = S(n));
        var to = w.CreateObject("To");
        var places = Enumerable.Range(0, 3).Select(i => w.CreateObject($"place {i}", to).AddComponent<SpriteRenderer>()).ToList();
        var changer = w.CreateObject("Changer").AddComponent<CupCakeSpriteChanger>();
        changer.GetCurrentSpritesOnTransform(from.Transform);
        changer.SetCurrentSpritesOnTransform(to.Transform);
        Assert.Equal(["c", "b", "a"], places.Select(p => p.Sprite!.Name));
        changer.SetCurrentSpritesOnTransform(to.Transform);
        Assert.Equal(["a", "b", "c"], places.Select(p => p.Sprite!.Name));
    }
}
