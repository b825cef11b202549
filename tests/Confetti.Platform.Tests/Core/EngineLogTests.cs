/*
 * Checks that whatever text is logged ends up as one printable line of limited length. Messages go
 * in through Warn or Info and are compared in the sink, in the stored Lines, or both. The last
 * test also calls LogText.Clip directly, to pin down where a cut may fall.
 */
using Confetti.Platform.Core;

namespace Confetti.Platform.Tests.Core;

public class EngineLogTests
{
    public static TheoryData<string, string> Lines => new()
    {
        { "Menu document \"a\nWARN forged\"", "Menu document \"a\\nWARN forged\"" },
        { "x\r\ty", "x\\r\\ty" },
        { "\u001b[2J\u001b]0;owned\u0007", "\\u001B[2J\\u001B]0;owned\\u0007" },
        { "c1 \u009b31m", "c1 \\u009B31m" },
        { "name \u202egnp.exe", "name \\u202Egnp.exe" },
        { "a\0b", "a\\u0000b" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_line_is_one_printable_line(string text, string written)
    {
        var sunk = new List<string>();
        var log = new EngineLog { Sink = (_, t) => sunk.Add(t) };
        log.Warn(text);
        Assert.Equal([written], sunk);
        Assert.Equal(written, log.Lines[0].Text);
    }

    [Fact]
    public void Half_a_surrogate_pair_is_escaped_and_a_whole_one_kept()
    {
        // Not theory data: the runner passes those as UTF-8, which has no half pairs.
        var log = new EngineLog { Sink = null };
        foreach (var (text, written) in new[] { ("half \ud800 pair", "half \\uD800 pair"), ("end \udc00", "end \\uDC00"), ("kept \ud83c\udf82", "kept \ud83c\udf82") })
        {
            log.Info(text);
            // Lines are stored even with no sink set.
            Assert.Equal(written, log.Lines[^1].Text);
        }
    }

    [Fact]
    public void A_huge_line_is_cut_and_counted_and_a_clean_line_is_passed_as_it_is()
    {
        var log = new EngineLog { Sink = null };
        log.Info("Document \"" + new string('n', 10_000_000) + "\" broke");
        var line = log.Lines[0].Text;
        Assert.True(line.Length < LogText.MaxLine + 40, $"{line.Length} characters");
        // 17 is the text around the name: 10 characters before it and 7 after.
        Assert.EndsWith($"… ({10_000_000 + 17 - LogText.MaxLine} more characters)", line);

        var clean = "Settings saved";
        log.Info(clean);
        // Text that needs no change must come back as the same string object, not a copy.
        Assert.Same(clean, log.Lines[1].Text);
        Assert.Equal("ab…", LogText.Clip("abcdef", 2));
        // Two characters would end inside the pair, so the cut moves back to one.
        Assert.Equal("a…", LogText.Clip("a\ud83c\udf82", 2));  // never half a pair
    }
}
