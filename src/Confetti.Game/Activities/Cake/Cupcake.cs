using System.Globalization;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Activities.Cake;

/// <summary>
/// The cupcake choices one sequence carries from the making screen to the feeding screen. It lives on the sequence,
/// so a new sequence starts from the defaults, which name states every cupcake has.
/// </summary>
public class CupcakeValuesHandler : Behaviour
{
    public const int DefaultTopping = 1;
    public const string DefaultColor = "#FF8FB1";
    public int selectedTopping1 = DefaultTopping;
    public int selectedTopping3 = DefaultTopping;
    public string selectedTopping4 = "";
    public string selectedTopping2Color = DefaultColor;
}

/// <summary>The cupcake's animation states, composed from the choices (numbers from 1, in decimal).</summary>
public static class CupcakeStates
{
    public const string CanDropping = "Can_2_Liquid_Dropping";
    public static string Liquid(int p) => "Liquid_" + p.ToString(CultureInfo.InvariantCulture) + "_Dropping";
    public static string Cream(int p) => "Cream_" + p.ToString(CultureInfo.InvariantCulture) + "_Formation";
    public static string CompleteCream(int p) => "Complete Cream " + p.ToString(CultureInfo.InvariantCulture);
    public static string Gems(int p) => "Gems " + p.ToString(CultureInfo.InvariantCulture) + " Drop";
    public static string GemsInCan(int p) => "Gems " + p.ToString(CultureInfo.InvariantCulture) + " in Can Drop";

    /// <summary>
    /// A state name from a template whose first "#" marks where the first topping's number goes ("Sprinkle_#_Fall"
    /// with 2 is "Sprinkle_2_Fall"). A template without "#" is the name itself.
    /// </summary>
    public static string Compose(string template, int topping1)
    {
        int at = template.IndexOf('#');
        if (at < 0) return template;
        return template[..at] + topping1.ToString(CultureInfo.InvariantCulture) + template[(at + 1)..];
    }

    /// <summary><paramref name="index"/> kept inside a list of <paramref name="count"/>; a log line says when it was not.</summary>
    public static int Clamp(Component c, string what, int index, int count)
    {
        if (count <= 0) { c.World.Log.Warn($"{c.Name}: no {what} to choose from"); return -1; }
        if (index >= 0 && index < count) return index;
        int kept = Math.Clamp(index, 0, count - 1);
        c.World.Log.Warn($"{c.Name}: {what} {index} is out of range; {kept} is used");
        return kept;
    }
}

/// <summary>A scrolling row of panels that reports the panel in its centre (from 0).</summary>
public class PanelPicker : Behaviour
{
    public int SelectedIndex;
    public int PanelCount;
    public GameEvent<int> onSelected = new();

    public void Select(int index)
    {
        SelectedIndex = index;
        onSelected.Invoke(index);
    }
}

/// <summary>Colours sprite renderers from colour strings ("#RRGGBB", "#RRGGBBAA", "#RGB" or a colour name).</summary>
public class SetSpriteColor : Behaviour
{
    public SpriteRenderer[] spriteRenderers = [];
    /// <summary>The last colour this one parsed.</summary>
    public Color color = Color.White;

    static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["aqua"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0",
        ["lightblue"] = "#ADD8E6", ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00",
        ["fuchsia"] = "#FF00FF", ["magenta"] = "#FF00FF", ["white"] = "#FFFFFF", ["silver"] = "#C0C0C0", ["grey"] = "#808080",
        ["gray"] = "#808080", ["black"] = "#000000", ["orange"] = "#FFA500", ["brown"] = "#A52A2A", ["maroon"] = "#800000",
        ["green"] = "#008000", ["olive"] = "#808000", ["navy"] = "#000080", ["teal"] = "#008080",
    };

    public static bool TryParseHtml(string? html, out Color c)
    {
        c = Color.White;
        if (string.IsNullOrWhiteSpace(html)) return false;
        var s = html.Trim();
        if (Names.TryGetValue(s, out var named)) s = named;
        if (s[0] != '#') return false;
        var h = s[1..];
        if (h.Length == 3) h = string.Concat(h.Select(x => new string(x, 2)));
        if ((h.Length != 6 && h.Length != 8) || !h.All(Uri.IsHexDigit)) return false;
        c = Color.FromHex(h);
        return true;
    }

    public void SetColor(string htmlValue)
    {
        if (!TryParseHtml(htmlValue, out var c)) return;
        color = c;
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Color = c;
    }

    public void SetColorOnSpriteList(string htmlValue)
    {
        if (!TryParseHtml(htmlValue, out var c)) return;
        color = c;
        SetSpriteColorOnList();
    }

    public void SetColorOnSpriteListNew(SpriteRenderer from)
    {
        foreach (var r in spriteRenderers) if (r != null) r.Color = from.Color;
    }

    public void SetSpriteColorOnList()
    {
        foreach (var r in spriteRenderers) if (r != null) r.Color = color;
    }

    public void GetAndSetColorOnSprite(SpriteRenderer from, SpriteRenderer to) => to.Color = from.Color;
}

/// <summary>Keeps the pictures under one object and gives them, in reverse order, to the renderers under another.</summary>
public class CupCakeSpriteChanger : Behaviour
{
    public Transform? currentParentTransform;
    public List<Sprite?> spriteList = new();

    public void GetCurrentSpritesOnTransform(Transform t)
    {
        currentParentTransform = t;
        spriteList = t.SceneObject.GetComponentsInChildren<SpriteRenderer>(false).Select(r => r.Sprite).ToList();
    }

    public void SetCurrentSpritesOnTransform(Transform t)
    {
        spriteList.Reverse();
        var renderers = t.SceneObject.GetComponentsInChildren<SpriteRenderer>(false);
        if (renderers.Count < spriteList.Count) World.Log.Warn($"{Name}: {spriteList.Count} pictures for {renderers.Count} places; the rest are left out");
        for (int k = 0; k < spriteList.Count && k < renderers.Count; k++) renderers[k].Sprite = spriteList[k];
    }
}

/// <summary>The making screen's steps, started by number.</summary>
public class CupCakMakingGameHandler : Behaviour
{
    public GameEvent[] stepEvents = [];
    public GameEvent<string>[] Events = [];

    public void StartGame(int indexNum)
    {
        if (indexNum < 0 || indexNum >= stepEvents.Length) { World.Log.Warn($"{Name}: no step {indexNum}"); return; }
        stepEvents[indexNum]?.Invoke();
    }
}

/// <summary>
/// The cupcake's toppings, from three scrolling pickers: a cream (its jar pours and the cream forms), a colour for it,
/// and gems; a fourth touch plays a state named from a template. The choices go into the sequence's holder.
/// </summary>
public class CupCake3_DecorationHandler : Behaviour
{
    public PanelPicker? _pickerTopping1, _pickerTopping2, _pickerTopping3;
    public Animator? _cupCakeAnimator;
    public Animator? _cupCakeGemsAnimator;
    public List<Animator?> _toppings1ObjectList = new(), _toppings2ObjectList = new(), _toppings3ObjectList = new();
    public List<string> _toppings2SpriteColorList = new();

    CupcakeValuesHandler? _values;
    /// <summary>The choices: the sequence's holder, or one of this screen's own outside a sequence.</summary>
    public CupcakeValuesHandler Values => _values ??= GetComponentInParent<CupcakeValuesHandler>(true) ?? SceneObject.AddComponent<CupcakeValuesHandler>();

    int Picked(PanelPicker? picker, string what, int count) => CupcakeStates.Clamp(this, what, picker?.SelectedIndex ?? 0, count);

    public void OnClickedTopping1()
    {
        int i = Picked(_pickerTopping1, "cream", _toppings1ObjectList.Count);
        if (i < 0) return;
        int p = i + 1;
        World.Log.Info(p + " centeredPanel");
        _toppings1ObjectList[i]?.Play(CupcakeStates.Liquid(p));
        _cupCakeAnimator?.Play(CupcakeStates.Cream(p));
        Values.selectedTopping1 = p;
    }

    public void OnClickedTopping2()
    {
        int i = Picked(_pickerTopping2, "colour", Math.Min(_toppings2SpriteColorList.Count, _toppings2ObjectList.Count));
        if (i < 0) return;
        _toppings2ObjectList[i]?.Play(CupcakeStates.CanDropping);
        var colour = _toppings2SpriteColorList[i];
        _cupCakeAnimator?.GetComponent<SetSpriteColor>()?.SetColorOnSpriteList(colour);
        _cupCakeAnimator?.Play(CupcakeStates.CompleteCream(Values.selectedTopping1));
        Values.selectedTopping2Color = colour;
    }

    public void OnClickedTopping3()
    {
        int i = Picked(_pickerTopping3, "gems", _toppings3ObjectList.Count);
        if (i < 0) return;
        int p = i + 1;
        _cupCakeGemsAnimator?.SceneObject.SetActive(true);
        _cupCakeGemsAnimator?.Play(CupcakeStates.Gems(p));
        _toppings3ObjectList[i]?.Play(CupcakeStates.GemsInCan(p));
        Values.selectedTopping3 = p;
    }

    public void OnClickedTopping4(string clipName)
    {
        if (!clipName.Contains('#')) World.Log.Warn($"{Name}: \"{clipName}\" has no \"#\" for the cream's number; played as it is");
        var state = CupcakeStates.Compose(clipName, Values.selectedTopping1);
        _cupCakeAnimator?.Play(state);
        Values.selectedTopping4 = state;
        World.Log.Info(state);
    }
}

/// <summary>
/// Feeding the friends: the cupcake made earlier in the sequence comes back with its cream, colour and gems, and
/// each new cupcake gets gems of its own. Without a making screen the holder's defaults are used.
/// </summary>
public class CupCakeFeedingGameHandler : Behaviour, IAnimationEventReceiver
{
    public Animator?[] _cupCakeGemsAnimator = [];
    public List<string> _toppings2SpriteColorList = new();
    public Animator? cupCake1, cupCake2, cupCake3;
    public int _counter;

    CupcakeValuesHandler? _values;
    public CupcakeValuesHandler Values => _values ??= GetComponentInParent<CupcakeValuesHandler>(true) ?? SceneObject.AddComponent<CupcakeValuesHandler>();

    public void SetOldCupcake(Animator animator)
    {
        var v = Values;
        animator.Play(CupcakeStates.Cream(v.selectedTopping1));
        animator.GetComponent<SetSpriteColor>()?.SetColorOnSpriteList(v.selectedTopping2Color);
        animator.Play(CupcakeStates.CompleteCream(v.selectedTopping1));
        if (_cupCakeGemsAnimator.Length > 0 && _cupCakeGemsAnimator[0] is { } gems)
        {
            gems.SceneObject.SetActive(true);
            var state = CupcakeStates.Gems(v.selectedTopping3);
            gems.Play(state);
            World.Log.Info(state + " Gems 1");
        }
    }

    public void SetGems()
    {
        if (_counter + 1 >= _cupCakeGemsAnimator.Length)
        {
            World.Log.Warn($"{Name}: no gems left to light after {_counter + 1}");
            return;
        }
        _counter += 1;
        int q = World.Random.Range(1, 5);
        var gems = _cupCakeGemsAnimator[_counter];
        if (gems == null) return;
        gems.SceneObject.SetActive(true);
        var state = CupcakeStates.Gems(q);
        gems.Play(state);
        World.Log.Info(state + " Gems " + _counter);
    }

    public void SetOldGems(Animator animator)
    {
        animator.SceneObject.SetActive(true);
        animator.Play(CupcakeStates.Gems(Values.selectedTopping3));
    }

    public void OnAnimationEvent(string name, string? param)
    {
        if (name == nameof(SetGems)) SetGems();
    }
}
