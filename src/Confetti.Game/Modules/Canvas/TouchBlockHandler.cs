using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// Owns the full-screen panel that swallows every touch. Blocks are held per requester: the panel is up while any
/// requester holds one, so a panel animation ending never lifts the block a transition still needs.
/// </summary>
public sealed class TouchBlockHandler : Behaviour
{
    public SceneObject? touchBlockPanel;
    readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);

    public static TouchBlockHandler? Instance => SingletonRegistry.Current?.Get<TouchBlockHandler>();

    public bool IsBlocked => _holders.Count > 0;
    public int HolderCount => _holders.Count;

    protected override void OnCreated() => SingletonRegistry.Of(World).Set(this);
    protected override void OnDestroyed() => SingletonRegistry.Of(World).ClearIf(this);

    protected override void OnStart() => Apply();

    /// <summary>The design's single switch: blocks on behalf of whoever calls without naming themselves.</summary>
    public void BlockTouch(bool value) => BlockTouch(value, this);

    public void BlockTouch(bool value, object requester)
    {
        if (value) _holders.Add(requester); else _holders.Remove(requester);
        Apply();
    }

    /// <summary>Drops every block (the game's last resort, never called by the flow).</summary>
    public void ReleaseAll() { _holders.Clear(); Apply(); }

    void Apply()
    {
        if (touchBlockPanel == null || !SceneObject.Alive(touchBlockPanel)) return;
        touchBlockPanel.SetActive(IsBlocked);
        if (IsBlocked) touchBlockPanel.SetAsLastSibling();
    }

    /// <summary>Blocks or unblocks for <paramref name="requester"/> through the running world's blocker, if any.</summary>
    public static void Block(object requester, bool value) => Instance?.BlockTouch(value, requester);
}
