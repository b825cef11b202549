using System.Text.Json;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Game.Modules;

/// <summary>
/// The addresses a build or a family sets for the grown-ups' corner, from "config.json" in the data folder, else in
/// the content folder. None ship: without a file the rating, store page and feedback entries stay hidden and no
/// catalogue of our other games is fetched. Fields: "reviewUrl", "storePageUrl", "privacyPolicyUrl",
/// "termsOfServiceUrl", "moreAppsHost" (https: addresses) and "supportEmail". A field that is not a clean address is
/// dropped with a log line naming the file.
/// </summary>
public sealed class GameConfiguration
{
    public const string FileName = "config.json";
    const long MaxBytes = 64 * 1024;

    public string? ReviewUrl { get; init; }
    public string? StorePageUrl { get; init; }
    public string? PrivacyPolicyUrl { get; init; }
    public string? TermsOfServiceUrl { get; init; }
    public string? SupportEmail { get; init; }
    /// <summary>The https: host serving the catalogue of our other games and its version file; none, nothing is fetched.</summary>
    public string? MoreAppsHost { get; init; }

    public static GameConfiguration Of(World world)
    {
        var c = world.GetService<GameConfiguration>();
        if (c == null) { c = Load(world); world.SetService(c); }
        return c;
    }

    static GameConfiguration Load(World world)
    {
        var path = Path.Combine(world.DataRoot, FileName);
        if (!File.Exists(path)) path = Path.Combine(world.ContentRoot, FileName);
        if (!File.Exists(path)) return new GameConfiguration();
        return DocumentReader.Read(world.Log, path, path, root => Read(root, path, world.Log), new GameConfiguration(), MaxBytes);
    }

    static GameConfiguration Read(JsonElement root, string path, EngineLog log)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        string? Field(string name, bool mail)
        {
            if (!DocumentReader.TryGetField(root, name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
            if (DocumentReader.TryGetText(e, out var text))
            {
                text = text.Trim();
                if (text.Length == 0) return null;
                if (mail ? LinkOpener.IsMailAddress(text) : LinkOpener.Check(text, out var u) == null && u!.Scheme == Uri.UriSchemeHttps)
                    return text;
            }
            log.Warn($"Document \"{LogText.Clip(path)}\": \"{name}\" is not {(mail ? "a mail address" : "an https: address")}, left out");
            return null;
        }
        return new GameConfiguration
        {
            ReviewUrl = Field("reviewUrl", false),
            StorePageUrl = Field("storePageUrl", false),
            PrivacyPolicyUrl = Field("privacyPolicyUrl", false),
            TermsOfServiceUrl = Field("termsOfServiceUrl", false),
            SupportEmail = Field("supportEmail", true),
            MoreAppsHost = Field("moreAppsHost", false),
        };
    }
}
