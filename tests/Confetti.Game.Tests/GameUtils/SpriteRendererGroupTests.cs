/*
 * Checks how SpriteRendererGroup passes layer, order, alpha and fades on to its renderers. Make
 * builds a red root with a blue child, a sorting group and the group itself, and the tests read
 * the results off the renderers.
 */
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameUtils;

public class SpriteRendererGroupTests
{
    static (HeadlessHost, SpriteRendererGroup, SortingGroup) Make()
    {
        // No frame is stepped in Make, yet the first test reads two renderers, so the group must
        // be filled when Instantiate returns.
        var host = new HeadlessHost();
        var o = host.World.Instantiate(new Template("g", r =>
        {
            r.AddComponent<SpriteRenderer>(s => s.Color = new Color(1, 0, 0, 1));
            host.World.CreateObject("child", r).AddComponent<SpriteRenderer>(s => s.Color = new Color(0, 0, 1, 1));
            r.AddComponent<SortingGroup>(g => g.SortingOrder = 7);
            r.AddComponent<SpriteRendererGroup>(g => g.populateOnStart = true);
        }));
        return (host, o.GetComponent<SpriteRendererGroup>()!, o.GetComponent<SortingGroup>()!);
    }

    [Fact]
    public void Layer_goes_to_the_sorting_group_too_but_order_does_not()
    {
        var (_, group, sorting) = Make();
        Assert.Equal(2, group.spriteRenderers.Length);
        group.SetSortingLayer(SortingLayers.Selection);
        // Make gave the sorting group order 7; it must differ from 5 or a forwarded order would go
        // unseen.
        group.SetSortingOrder(5);
        Assert.All(group.spriteRenderers, r => Assert.Equal((SortingLayers.Selection, 5), (r.SortingLayerName, r.SortingOrder)));
        Assert.Equal((SortingLayers.Selection, 7), (sorting.SortingLayerName, sorting.SortingOrder));
    }

    [Fact]
    public void Alpha_keeps_each_colour_and_a_ranged_fade_starts_at_once()
    {
        var (host, group, _) = Make();
        group.Alpha = 0.5f;
        Assert.Equal(new Color(1, 0, 0, 0.5f), group.spriteRenderers[0].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), group.spriteRenderers[1].Color);
        group.FadeIn(1, 0.2f, 0.8f);
        // Read before a step: the fade sets its start value within the call.
        Assert.All(group.spriteRenderers, r => Assert.Equal(0.2f, r.Color.A));
        host.StepSeconds(1.02f);
        Assert.All(group.spriteRenderers, r => Assert.Equal(0.8f, r.Color.A, 3));
    }
}
