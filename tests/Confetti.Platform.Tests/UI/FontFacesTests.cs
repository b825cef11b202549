/*
 * Checks how FontFaces turns a requested face name into a name and file pair: a match that ignores
 * case, otherwise the first face added, or null when none are registered.
 */
using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

public class FontFacesTests
{
    [Theory]
    [InlineData("Title-Bold", "Title-Bold", "fonts/Title-Bold.ttf", false)]
    [InlineData("title-bold", "title-bold", "fonts/Title-Bold.ttf", false)]
    [InlineData(null, "Body", "fonts/Body.ttf", false)]
    [InlineData("", "Body", "fonts/Body.ttf", false)]
    [InlineData("Tittle", "Body", "fonts/Body.ttf", true)]   // a typo gets the default, and says so
    public void A_face_resolves_to_its_file_and_anything_else_to_the_first_registered(string? asked, string name, string file, bool warned)
    {
        var log = new EngineLog { Sink = null };
        // The backslash is there to check that paths come back with forward slashes.
        var faces = new FontFaces(log).Add("Body", "fonts/Body.ttf").Add("Title-Bold", @"fonts\Title-Bold.ttf");
        Assert.Equal((name, file), faces.Resolve(asked));
        // Asking twice shows that a wrong name is reported once, not on each lookup.
        faces.Resolve(asked);
        Assert.Equal(warned ? 1 : 0, log.Count("is not registered"));
    }

    [Fact]
    public void Nothing_registered_resolves_to_nothing_so_the_backend_can_use_its_own_font()
    {
        var faces = new FontFaces(new EngineLog { Sink = null });
        Assert.Null(faces.Resolve("Body"));
        Assert.Null(faces.Default);
    }
}
