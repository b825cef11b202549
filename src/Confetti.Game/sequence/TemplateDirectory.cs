using Confetti.Platform.Core;

namespace Confetti.Game.Sequencing;

/// <summary>
/// Code-built templates by identifier, looked up by short name (a substring of the identifier, first match wins).
/// Nothing of the game files templates here any more: they live in the asset catalogue
/// (<c>AssetCatalogue.RegisterTemplate</c>). Kept only for the menus' loader, which still looks here second; it goes
/// with that look-up.
/// </summary>
public sealed class TemplateDirectory
{
    readonly List<(string Id, Template Template)> _entries = new();

    public static TemplateDirectory Of(World world)
    {
        var d = world.GetService<TemplateDirectory>();
        if (d == null) { d = new TemplateDirectory(); world.SetService(d); }
        return d;
    }

    public void Register(string identifier, Template template)
    {
        _entries.RemoveAll(e => e.Id == identifier);
        _entries.Add((identifier, template));
    }

    public Template? Find(string shortName)
    {
        foreach (var (id, t) in _entries) if (id.Contains(shortName, StringComparison.Ordinal)) return t;
        return null;
    }
}
