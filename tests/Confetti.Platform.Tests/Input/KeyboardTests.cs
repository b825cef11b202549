using Confetti.Platform.Input;

namespace Confetti.Platform.Tests.Input;

public class KeyboardTests
{
    static readonly Key[] Keys = [Key.Escape, Key.Space];

    [Fact]
    public void A_tap_between_two_frames_counts_once_and_a_held_key_presses_once()
    {
        var s = new InputState();
        var down = new HashSet<Key>();

        // Esc went down and up again before the frame: only the queue saw it.
        s.BeginFrame();
        s.ApplyKeyboard([Key.Escape], down.Contains, Keys);
        Assert.True(s.KeyPressed(Key.Escape));
        Assert.False(s.KeyHeld(Key.Escape));

        s.BeginFrame();
        s.ApplyKeyboard([], down.Contains, Keys);
        Assert.False(s.KeyPressed(Key.Escape));

        // Space pressed and held across frames: pressed on the first, held after.
        down.Add(Key.Space);
        s.BeginFrame();
        s.ApplyKeyboard([Key.Space], down.Contains, Keys);
        Assert.True(s.KeyPressed(Key.Space));
        s.BeginFrame();
        s.ApplyKeyboard([], down.Contains, Keys);
        Assert.False(s.KeyPressed(Key.Space));
        Assert.True(s.KeyHeld(Key.Space));

        // A press a taker has consumed is gone for the rest of the frame.
        s.BeginFrame();
        s.ApplyKeyboard([Key.Escape, Key.None], down.Contains, Keys);
        Assert.True(s.ConsumeKey(Key.Escape));
        Assert.False(s.KeyPressed(Key.Escape));
        Assert.False(s.ConsumeKey(Key.Escape));
    }
}
