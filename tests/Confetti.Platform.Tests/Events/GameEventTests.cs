/*
 * Checks that a raised event calls the listeners bound when the raise began, whatever those
 * listeners do to the event meanwhile. Listeners append to a shared string or list, so the tests
 * compare who was called and in what order, then raise again or count listeners to see the edit
 * take hold. A last test measures the memory used by raising.
 */
using Confetti.Platform.Events;

namespace Confetti.Platform.Tests.Events;

public class GameEventTests
{
    // Listeners a, b, c; b edits the event while it is raised. Who hears this raise, and who hears the next?
    public static TheoryData<string, string, string> Edits => new()
    {
        { "remove self", "abc", "ac" },
        { "remove later", "abc", "ab" },
        { "remove earlier", "abc", "bc" },
        { "add d", "abc", "abcd" },
        { "remove all", "abc", "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_listener_editing_the_event_leaves_the_current_raise_whole(string edit, string first, string second)
    {
        var heard = "";
        var e = new GameEvent<int>();
        Action<int> a = _ => heard += "a", c = _ => heard += "c", d = _ => heard += "d";
        // Declared before it is assigned because the lambda names b itself to remove it; by the
        // time it runs, the variable holds the delegate.
        Action<int>? b = null;
        // Limits the edit to the first raise, so the second shows the effect of exactly one edit.
        bool edited = false;
        b = _ =>
        {
            heard += "b";
            if (edited) return;
            edited = true;
            switch (edit)
            {
                case "remove self": e.RemoveListener(b!); break;
                case "remove later": e.RemoveListener(c); break;
                case "remove earlier": e.RemoveListener(a); break;
                case "add d": e.AddListener(d); break;
                case "remove all": e.RemoveAllListeners(); break;
            }
        };
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(c);

        e.Invoke(1);
        Assert.Equal(first, heard);
        heard = "";
        e.Invoke(2);
        Assert.Equal(second, heard);
    }

    [Fact]
    public void A_raise_from_inside_a_listener_and_a_throwing_listener_leave_the_list_sound()
    {
        var heard = new List<string>();
        var e = new GameEvent();
        int depth = 0;
        Action once = null!;
        once = () => { heard.Add("once"); e.RemoveListener(once); };
        // Only the first call finds depth at 0 and raises again; without that check the listener
        // would recurse without end.
        e.AddListener(() => { heard.Add("outer"); if (depth++ == 0) e.Invoke(); });
        e.AddListener(once);
        e.AddListener(() => heard.Add("last"));

        e.Invoke();
        // The inner raise removed "once"; the outer raise still calls it, as it was bound when that raise began.
        Assert.Equal(["outer", "outer", "once", "last", "once", "last"], heard);
        // "once" asks for its removal in both raises. The second request finds nothing and must
        // not take out another listener, so three less one leaves 2.
        Assert.Equal(2, e.ListenerCount);

        var t = new GameEvent<string, int>();
        t.AddListener((_, _) => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => t.Invoke("x", 1));
        int calls = 0;
        t.RemoveAllListeners();
        t.AddListener((s, n) => calls += n);
        t.Invoke("x", 3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var e = new GameEvent<int>();
        int sum = 0;
        // These delegates share one method and one closure and so compare equal, yet all eight are
        // kept: 8 listeners times 1001 raises gives 8008.
        for (int i = 0; i < 8; i++) e.AddListener(v => sum += v);
        // Raised once before measuring, so that first-call costs stay out of the count.
        e.Invoke(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) e.Invoke(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8008, sum);
    }
}
