using System.Text.RegularExpressions;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests;

/// <summary>
/// The house's folder rules, read from the source: every folder is the namespace of the same name, and the game's
/// parts depend on each other one way only (the menus load sequences, sequences use the toolkit, everything uses
/// the shell), so no part has to be built or read before another that needs it.
/// </summary>
public class LayeringTests
{
    static readonly string Repo = Path.GetDirectoryName(ContentLocator.Find())!;

    // What each top folder of the game may use besides itself; the game's root (boot) and Content/ may use all.
    static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["Modules"] = [],
        ["GameUtils"] = ["Modules"],
        ["Layout"] = ["Modules"],
        ["Sequencing"] = ["Modules", "GameUtils"],
        ["GameTemplates"] = ["Modules", "GameUtils", "Sequencing", "Layout"],
        ["Activities"] = ["Modules", "GameUtils", "Sequencing", "Layout", "GameTemplates"],
        ["Menus"] = ["Modules", "GameUtils", "Sequencing", "Layout"],
    };

    static IEnumerable<string> Sources(string dir) =>
        Directory.EnumerateFiles(Path.Combine(Repo, dir), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    static string Relative(string file) => Path.GetRelativePath(Repo, file).Replace('\\', '/');

    [Fact]
    public void Every_folder_is_its_namespace()
    {
        var wrong = new List<string>();
        foreach (var project in new[] { "src", "tests" }.SelectMany(d => Directory.EnumerateDirectories(Path.Combine(Repo, d))))
        {
            var root = Path.GetFileName(project);
            foreach (var file in Sources(Path.GetRelativePath(Repo, project)))
            {
                var folders = Path.GetRelativePath(project, Path.GetDirectoryName(file)!).Replace('\\', '/');
                var parts = folders == "." ? [] : folders.Split('/');
                // Modules/ groups the shell's files by subject; they share the one namespace.
                if (root == "Confetti.Game" && parts.FirstOrDefault() == "Modules") parts = ["Modules"];
                var expected = string.Join('.', new[] { root }.Concat(parts));
                var declared = Regex.Match(File.ReadAllText(file), @"^namespace\s+([\w.]+)", RegexOptions.Multiline).Groups[1].Value;
                if (declared != expected) wrong.Add($"{Relative(file)}: namespace {declared}, folder says {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_games_parts_depend_on_each_other_one_way()
    {
        var game = Path.Combine(Repo, "src", "Confetti.Game");
        var parts = string.Join('|', MayUse.Keys.Append("Content"));
        // Names that are no everyday identifier may also be written short from inside the game ("Menus.GameLoader").
        var shortForms = string.Join('|', MayUse.Keys.Except(["Modules", "Layout"]));
        // "using Confetti.Game.Menus;", "Confetti.Game.Menus.GameLoader" or "Menus.GameLoader".
        var reference = new Regex($@"(?:using\s+Confetti\.Game\.({parts})\s*;)|(?<![\w.])Confetti\.Game\.({parts})\.[A-Z]|(?<![\w.])({shortForms})\.[A-Z]");
        var wrong = new List<string>();
        foreach (var file in Sources("src/Confetti.Game"))
        {
            var top = Path.GetRelativePath(game, file).Replace('\\', '/').Split('/')[0];
            if (!MayUse.TryGetValue(top, out var allowed)) continue;
            var code = string.Join('\n', File.ReadAllLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
            foreach (Match m in reference.Matches(code))
            {
                var used = m.Groups.Values.Skip(1).First(g => g.Success).Value;
                if (used != top && !allowed.Contains(used)) wrong.Add($"{Relative(file)} uses {used}");
            }
        }
        Assert.Empty(wrong.Distinct());
    }
}
