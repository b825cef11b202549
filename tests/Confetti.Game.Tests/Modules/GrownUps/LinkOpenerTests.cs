/*
 * Checks which links may leave the game, how they are handed to the desktop, and what the
 * configuration does with addresses that break the rules. Opening goes through LinkOpener.Open,
 * which launches the link or logs a refusal. The host's launcher only records links, and
 * SystemLinkLauncher.StartInfo is inspected without being started, so no browser or mail program
 * opens during the tests.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules.GrownUps;

public class LinkOpenerTests
{
    /// <summary>
    /// The scheme may be in capitals, and complete escapes such as %20 pass, while the bare percent
    /// sign in "50%" is refused. Mail links may carry a subject and a body, but not a cc, a bcc or
    /// a second address after a comma, as these would add recipients.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/review?id=org.confetti&x=1", true)]
    [InlineData("HTTPS://Example.org/", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("mailto:help@example.org?subject=Hi%20there&body=a%2Bb", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa mple.org/", false)]
    [InlineData("https://example.org/\"a\"", false)]
    [InlineData("https://example.org/\n", false)]
    [InlineData("https://example.org/é", false)]
    [InlineData("https://user:pw@example.org/", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("https://example.org/50%", false)]
    [InlineData("mailto:a@example.org,b@example.org", false)]
    [InlineData("mailto:help@example.org?cc=someone@example.org", false)]
    [InlineData("mailto:help@example.org?subject=x&bcc=y@example.org", false)]
    [InlineData("mailto:nobody", false)]
    [InlineData("", false)]
    public void Only_clean_https_pages_and_plain_mail_links_reach_the_desktop(string link, bool opens)
    {
        var host = new HeadlessHost();
        Assert.Equal(opens, LinkOpener.Open(host.World, link));
        // Each link has exactly one outcome, either one launch and no refusal line, or one refusal
        // line and no launch.
        Assert.Equal(opens ? 1 : 0, host.Links.Launched.Count);
        Assert.Equal(opens ? 0 : 1, host.World.Log.Count("Link refused"));
    }

    [Fact]
    public void The_desktop_gets_the_link_as_one_argument_never_through_a_shell()
    {
        // The link contains an ampersand, which a command shell would read as the end of a
        // command. In ArgumentList it stays part of one single argument.
        var link = new Uri("https://example.org/a?b=c&d=e");
        var linux = SystemLinkLauncher.StartInfo(link, windows: false, macOS: false);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal(["https://example.org/a?b=c&d=e"], linux.ArgumentList);
        Assert.Equal("open", SystemLinkLauncher.StartInfo(link, windows: false, macOS: true).FileName);
        // On Windows the link itself is the FileName and UseShellExecute is on, so the system
        // picks the program registered for it and the argument list stays empty.
        var windows = SystemLinkLauncher.StartInfo(link, windows: true, macOS: false);
        Assert.Equal(("https://example.org/a?b=c&d=e", true, 0), (windows.FileName, windows.UseShellExecute, windows.ArgumentList.Count));
    }

    [Fact]
    public void A_configuration_field_that_is_not_a_clean_address_is_left_out_with_a_line_naming_the_file()
    {
        // The plain http review page and the mail address with a cc are each dropped to null with
        // one log line, which makes two. The valid shop address in the same file is kept.
        var g = new GrownUpsShell("""
            { "reviewUrl": "http://example.org/review", "storePageUrl": "https://example.org/shop", "supportEmail": "help@example.org?cc=x@y.org" }
            """);
        var config = GameConfiguration.Of(g.Shell.World);
        Assert.Equal((null, "https://example.org/shop", null), (config.ReviewUrl, config.StorePageUrl, config.SupportEmail));
        Assert.Equal(2, g.Logged(GameConfiguration.FileName));

        // JSON that breaks off can't be read in part, so the field stays null and the file gets a
        // single line.
        var broken = new GrownUpsShell("{ \"reviewUrl\": ");
        Assert.Null(GameConfiguration.Of(broken.Shell.World).ReviewUrl);
        Assert.Equal(1, broken.Logged(GameConfiguration.FileName));
    }
}
