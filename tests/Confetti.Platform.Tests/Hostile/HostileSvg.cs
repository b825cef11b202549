using System.Text;

namespace Confetti.Platform.Tests.Hostile;

/// <summary>
/// Hostile SVG files, generated when a test asks for them so no megabytes are checked in. Each is a few lines of
/// text that once killed, hung or leaked through the art loader. <see cref="WriteAll"/> puts them in a folder for
/// anything that loads art from disk.
/// </summary>
public static class HostileSvg
{
    const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="20" height="20">""";

    /// <summary>Files the loader must refuse before the SVG reader sees them: each would crash, hang or eat memory.</summary>
    public static readonly IReadOnlyDictionary<string, Func<string>> Refused = new Dictionary<string, Func<string>>
    {
        // A stack overflow in the reader: the process dies and no catch can help.
        ["deep-groups"] = () => Open + Repeat("<g>", 10_000) + "<rect width=\"1\" height=\"1\"/>" + Repeat("</g>", 10_000) + "</svg>",
        // Thirty levels, each using the one below twice: a billion rectangles from 2 KB.
        ["doubling-use"] = () =>
        {
            var s = new StringBuilder(Open).Append("<defs><rect id=\"u0\" width=\"1\" height=\"1\"/>");
            for (int i = 1; i <= 30; i++) s.Append($"<g id=\"u{i}\"><use href=\"#u{i - 1}\"/><use href=\"#u{i - 1}\" x=\"1\"/></g>");
            return s.Append("</defs><use href=\"#u30\"/></svg>").ToString();
        },
        // The same doubling through a stylesheet and fill patterns rather than <use>.
        ["doubling-pattern"] = () =>
        {
            var s = new StringBuilder(Open).Append("<defs><pattern id=\"p0\" width=\"2\" height=\"2\"><rect width=\"1\" height=\"1\"/></pattern>");
            for (int i = 1; i <= 30; i++)
                s.Append($"<pattern id=\"p{i}\" width=\"2\" height=\"2\"><rect width=\"1\" height=\"1\" fill=\"url(#p{i - 1})\"/><rect x=\"1\" width=\"1\" height=\"1\" style=\"fill:url(#p{i - 1})\"/></pattern>");
            return s.Append("</defs><rect width=\"20\" height=\"20\" fill=\"url(#p30)\"/></svg>").ToString();
        },
        // A long chain rather than a wide one: linear work, but the reader recurses once per link.
        ["use-chain"] = () =>
        {
            var s = new StringBuilder(Open).Append("<defs><rect id=\"c0\" width=\"1\" height=\"1\"/>");
            for (int i = 1; i <= 5000; i++) s.Append($"<use id=\"c{i}\" href=\"#c{i - 1}\"/>");
            return s.Append("</defs><use href=\"#c5000\"/></svg>").ToString();
        },
        // A filter makes every element a layer of its own: 16,000 blurred dots took a minute to draw.
        ["blurred-crowd"] = () =>
        {
            var s = new StringBuilder(Open).Append("<filter id=\"b\"><feGaussianBlur stdDeviation=\"5\"/></filter>");
            for (int i = 0; i < 16_000; i++) s.Append($"<circle cx=\"{i % 20}\" cy=\"{i / 800}\" r=\"3\" filter=\"url(#b)\"/>");
            return s.Append("</svg>").ToString();
        },
        ["blurred-crowd-styled"] = () =>
        {
            var s = new StringBuilder(Open).Append("<style>.b { filter: url(#b) }</style><filter id=\"b\"><feGaussianBlur stdDeviation=\"5\"/></filter>");
            for (int i = 0; i < 16_000; i++) s.Append($"<circle class=\"b\" cx=\"{i % 20}\" cy=\"{i / 800}\" r=\"3\"/>");
            return s.Append("</svg>").ToString();
        },
        ["use-cycle"] = () => Open + "<g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use xlink:href=\"#a\"/></g></svg>",
        ["gradient-cycle"] = () => Open + "<linearGradient id=\"a\" href=\"#b\"/><linearGradient id=\"b\" href=\"#a\"/><rect width=\"9\" height=\"9\" fill=\"url(#a)\"/></svg>",
        // Path data that rasterises for over a minute while staying under the size limit.
        ["long-path"] = () => Open + "<path d=\"M0 0" + Repeat(" L20 20 L0 1", 60_000) + "\"/></svg>",
        // A million-segment path: over the size limit, refused unread.
        ["huge-file"] = () => Open + "<path d=\"M0 0" + Repeat(" L1 1", 1_000_000) + "\"/></svg>",
        ["entity-bomb"] = () =>
        {
            var s = new StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY e0 \"lol\">");
            for (int i = 1; i < 10; i++) s.Append($"<!ENTITY e{i} \"{Repeat($"&e{i - 1};", 10)}\">");
            return s.Append("]>").Append(Open).Append("<text>&e9;</text></svg>").ToString();
        },
        ["external-entity"] = () => "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + Open + "<text>&x;</text></svg>",
    };

    /// <summary>Small files that drew for many seconds; the loader draws them quickly by leaving the costly part out.</summary>
    public static readonly IReadOnlyDictionary<string, string> Slow = new Dictionary<string, string>
    {
        ["wide-erosion"] = Open + "<filter id=\"f\" x=\"-100\" y=\"-100\" width=\"200\" height=\"200\"><feMorphology radius=\"300\"/></filter><rect width=\"20\" height=\"20\" filter=\"url(#f)\"/></svg>",
    };

    /// <summary>
    /// Files that reach for things outside themselves: a red square in <paramref name="outside"/> (red.png, red.svg,
    /// red.css) or an address on <paramref name="port"/> of this machine. Each also draws a blue square, so a loader
    /// that drops the reference still draws the file, and a loader that follows it shows red over the blue.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Reaching(string outside, int port)
    {
        var file = new Uri(Path.Combine(outside, "red")).AbsoluteUri;
        var web = $"http://127.0.0.1:{port}/red";
        var relative = "../" + Path.GetFileName(outside) + "/red";
        var cases = new Dictionary<string, string>();
        foreach (var (where, at) in new[] { ("file", file), ("http", web), ("relative", relative) })
        {
            cases[$"image-{where}"] = Blue($"<image href=\"{at}.png\" width=\"20\" height=\"20\"/>");
            cases[$"xlink-image-{where}"] = Blue($"<image xlink:href=\"{at}.png\" width=\"20\" height=\"20\"/>");
            cases[$"use-{where}"] = Blue($"<use href=\"{at}.svg#r\"/>");
            cases[$"fill-{where}"] = Blue($"<rect width=\"20\" height=\"20\" fill=\"url({at}.svg#g)\"/>");
            cases[$"import-{where}"] = Blue($"<style>@import url({at}.css);</style><rect class=\"red\" width=\"20\" height=\"20\" fill=\"none\"/>");
            cases[$"import-string-{where}"] = Blue($"<style>@import \"{at}.css\";</style><rect class=\"red\" width=\"20\" height=\"20\" fill=\"none\"/>");
            cases[$"stylesheet-pi-{where}"] = $"<?xml-stylesheet type=\"text/css\" href=\"{at}.css\"?>" + Blue("<rect class=\"red\" width=\"20\" height=\"20\" fill=\"none\"/>");
            cases[$"feimage-{where}"] = Blue($"<filter id=\"f\" x=\"0\" y=\"0\" width=\"1\" height=\"1\"><feImage href=\"{at}.png\"/></filter><rect width=\"20\" height=\"20\" filter=\"url(#f)\"/>");
            cases[$"base-{where}"] = Blue($"<g xml:base=\"{at}.svg\"><use href=\"#r\"/></g>");
        }
        // An embedded document is a document of its own, with its own references.
        var inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(Blue($"<image href=\"{file}.png\" width=\"20\" height=\"20\"/>")));
        cases["image-data-svg"] = Blue($"<image href=\"data:image/svg+xml;base64,{inner}\" width=\"20\" height=\"20\"/>");
        cases["css-escape"] = Blue($"<style>@\\69mport url({file}.css);</style><rect class=\"red\" width=\"20\" height=\"20\" fill=\"none\"/>");
        return cases;
    }

    /// <summary>The red square the reaching files point at, in every form they point at it.</summary>
    public static void WriteTargets(string outside, byte[] redPng)
    {
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "red.png"), redPng);
        File.WriteAllText(Path.Combine(outside, "red.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <linearGradient id="g"><stop offset="0" stop-color="#FF0000"/><stop offset="1" stop-color="#FF0000"/></linearGradient>
              <rect id="r" width="20" height="20" fill="#FF0000"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(outside, "red.css"), ".red { fill: #FF0000; }");
    }

    /// <summary>Writes every refused case as NAME.svg into <paramref name="folder"/>; returns the file names.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var names = new List<string>();
        foreach (var (name, make) in Refused)
        {
            File.WriteAllText(Path.Combine(folder, name + ".svg"), make());
            names.Add(name + ".svg");
        }
        return names;
    }

    static string Blue(string body) => Open + "<rect width=\"20\" height=\"20\" fill=\"#0000FF\"/>" + body + "</svg>";

    static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();
}
