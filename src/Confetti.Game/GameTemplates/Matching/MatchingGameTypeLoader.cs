using System.Collections;
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameTemplates.Matching;

/// <summary>
/// Gives the boxes their pictures: picks as many distinct candidate pairs as there are rows, loads their sprites by
/// address, and puts pair i into row i of both columns with id "i". Rows are mixed on screen by the template.
/// </summary>
public abstract class MatchingGameTypeLoader : Behaviour
{
    public Sprite? _boxBGSprite;

    public const string TooFewMessage = "Count is greater than the number of sprites";

    protected MatchingMiniGame? Game => GetComponent<MatchingMiniGame>();

    protected override void OnStart()
    {
        var game = Game;
        if (game == null) return;
        for (int i = 0; i < game.LeftColumnBoxes.Length; i++)
        {
            if (game.LeftColumnBoxes[i]?.boxSpriteRenderer is { } l) l.Sprite = _boxBGSprite;
            if (i < game.RightColumnBoxes.Length && game.RightColumnBoxes[i]?.boxSpriteRenderer is { } r) r.Sprite = _boxBGSprite;
        }
    }

    public IEnumerator InitializeColumnContents()
    {
        var game = Game;
        if (game == null) yield break;
        if (game.RightColumnBoxes.Length != game.TotalNumberOfPairs)
        {
            game.Fail($"Matching game \"{game.Name}\" has {game.TotalNumberOfPairs} boxes on the left but {game.RightColumnBoxes.Length} on the right");
            yield break;
        }
        yield return LoadImages(game.TotalNumberOfPairs);
        if (game.LoadFailed) yield break;
        for (int i = 0; i < game.TotalNumberOfPairs; i++)
        {
            Assign(game.LeftColumnBoxes[i], Picture(i, left: true), i);
            Assign(game.RightColumnBoxes[i], Picture(i, left: false), i);
        }
        game.AllDataLoaded = true;
    }

    static void Assign(MatchingGameBox box, Sprite? picture, int i)
    {
        var r = box.spriteRenderer;
        if (r != null)
        {
            r.Sprite = picture;
            // A tall or wide picture keeps its shape inside the box.
            if (r.Size is { } size && picture != null && picture.Width > 0 && picture.Height > 0)
            {
                float side = MathF.Max(size.X, size.Y), aspect = picture.Width / picture.Height;
                r.Size = aspect >= 1 ? new System.Numerics.Vector2(side, side / aspect) : new System.Numerics.Vector2(side * aspect, side);
            }
        }
        box.id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public abstract IEnumerator LoadImages(int count);
    protected abstract Sprite? Picture(int pair, bool left);

    /// <summary>Distinct candidate indices, one per row, drawn uniformly from the candidates.</summary>
    protected int[] Draw(int count, int candidates)
    {
        var used = new HashSet<int>();
        var picks = new int[count];
        for (int i = 0; i < count; i++)
        {
            int b;
            do b = World.Random.Range(0, candidates); while (!used.Add(b));
            picks[i] = b;
        }
        return picks;
    }

    /// <summary>Loads one sprite by address; null when there is none or it does not load.</summary>
    protected static IEnumerator LoadSprite(string address, Action<Sprite?> done)
    {
        Sprite? result = null;
        bool finished = false;
        var wait = AssetAddressHelper.Instance.LoadAsset<Sprite>(address, s => { result = s; finished = true; });
        if (wait == null) { done(null); yield break; }
        while (!finished && wait.KeepWaiting) yield return null;
        done(result);
    }
}

/// <summary>Pairs of two different pictures, entry k of each list making candidate pair k.</summary>
public sealed class MatchingGameType1To1 : MatchingGameTypeLoader
{
    public string[] spritePaths1 = [], spritePaths2 = [];
    Sprite?[] _randomImagesForDifferent1 = [], _randomImagesForDifferent2 = [];

    public override IEnumerator LoadImages(int count)
    {
        var game = Game!;
        if (count > spritePaths1.Length || count > spritePaths2.Length) { game.Fail(TooFewMessage); yield break; }
        _randomImagesForDifferent1 = new Sprite?[count];
        _randomImagesForDifferent2 = new Sprite?[count];
        var picks = Draw(count, spritePaths1.Length);
        for (int i = 0; i < count; i++)
        {
            int b = picks[i];
            World.Log.Info($"Loading pair {spritePaths1[b]} and {spritePaths2[b]}");
            int row = i;
            yield return LoadSprite(spritePaths1[b], s => _randomImagesForDifferent1[row] = s);
            yield return LoadSprite(spritePaths2[b], s => _randomImagesForDifferent2[row] = s);
            // A box without its picture cannot be matched by a child who cannot read: no half-empty board.
            if (_randomImagesForDifferent1[row] == null) { game.Fail("Failed to load sprite 1"); yield break; }
            if (_randomImagesForDifferent2[row] == null) { game.Fail("Failed to load sprite 2"); yield break; }
        }
    }

    protected override Sprite? Picture(int pair, bool left) => left ? _randomImagesForDifferent1[pair] : _randomImagesForDifferent2[pair];
}

/// <summary>Pairs of the same picture twice.</summary>
public sealed class MatchingGameTypeSame : MatchingGameTypeLoader
{
    public string[] spritePaths = [];
    Sprite?[] _randomImagesForSame = [];

    public override IEnumerator LoadImages(int count)
    {
        var game = Game!;
        if (count > spritePaths.Length) { game.Fail(TooFewMessage); yield break; }
        _randomImagesForSame = new Sprite?[count];
        var picks = Draw(count, spritePaths.Length);
        for (int i = 0; i < count; i++)
        {
            int row = i;
            yield return LoadSprite(spritePaths[picks[i]], s => _randomImagesForSame[row] = s);
            if (_randomImagesForSame[row] == null) { game.Fail("Failed to load sprite"); yield break; }
        }
    }

    protected override Sprite? Picture(int pair, bool left) => _randomImagesForSame[pair];
}
