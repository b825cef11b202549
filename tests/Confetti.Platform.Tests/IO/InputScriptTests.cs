/*
 * Checks that InputScript.Parse turns lines of time, action and arguments into events sorted by
 * time, and that a bad line is reported and skipped while the good ones are kept.
 */
using System.Numerics;
using Confetti.Platform.Input;
using Confetti.Platform.IO;

namespace Confetti.Platform.Tests.IO;

public class InputScriptTests
{
    [Fact]
    public void Reads_every_action_and_orders_by_time()
    {
        // The up at 0.55 is written before the down at 0.5, so only sorting by time puts the down
        // first.
        var events = InputScript.Parse("""
            # a click, then a move
            0.55 up 640 400
            0.5 down 640 400
            0.6 move 700.5 420
            1.0 key F11
            2.0 screenshot /tmp/a b.png
            3 quit
            """);
        Assert.Equal([ScriptAction.Down, ScriptAction.Up, ScriptAction.Move, ScriptAction.Key, ScriptAction.Screenshot, ScriptAction.Quit],
            events.Select(e => e.Action));
        Assert.Equal(new Vector2(640, 400), events[0].Position);
        Assert.Equal(new Vector2(700.5f, 420), events[2].Position);
        Assert.Equal(Key.F11, events[3].Key);
        // The path is the rest of the line, so its space survives.
        Assert.Equal("/tmp/a b.png", events[4].Path);
        Assert.Equal(3.0, events[5].Time);
    }

    [Theory]
    [InlineData("down 640 400")]
    [InlineData("-1 down 640 400")]
    [InlineData("0.5 down 640")]
    [InlineData("0.5 down x 400")]
    [InlineData("0.5 jump")]
    [InlineData("1.0 key NoSuchKey")]
    [InlineData("2.0 screenshot")]
    [InlineData("NaN quit")]
    public void Bad_lines_are_reported_with_their_number(string line)
    {
        var errors = new List<string>();
        var events = InputScript.Parse("0.1 move 1 1\n" + line, errors);
        Assert.Single(events);
        Assert.Single(errors);
        Assert.StartsWith("line 2:", errors[0]);
    }
}
