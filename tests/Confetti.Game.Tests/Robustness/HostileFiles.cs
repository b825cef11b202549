using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Confetti.Game.Tests.Robustness;

/// <summary>
/// Broken files made on the spot from a good document: every string swapped for text a JSON reader chokes on or a
/// value of another kind, cut short at many points, wrapped in a byte-order mark, nested too deep. Plus the special
/// files (a pipe, a link to an endless device, a huge sparse file) that must never be read at all.
/// </summary>
static partial class HostileFiles
{
    /// <summary>JSON texts that each break one string of the seed; the names say how.</summary>
    static readonly (string Name, string Json)[] StringSwaps =
    [
        ("lone high surrogate", "\"\\ud800\""),
        ("lone low surrogate", "\"\\udc00x\""),
        ("reversed pair", "\"\\udc00\\ud800\""),
        ("escaped NUL", "\"a\\u0000b\""),
        ("newline and terminal escape", "\"x\\nforged line \\u001b[31mred\\u001b]0;title\\u0007\""),
        ("direction override", "\"\\u202egnp.exe\""),
        ("parent folder", "\"../../../../etc/hostname\""),
        ("absolute path", "\"/etc/hostname\""),
        ("windows path", "\"..\\\\..\\\\x\""),
        ("empty", "\"\""),
        ("number", "0"),
        ("huge number", "1e400"),
        ("long integer", "123456789012345678901234567890"),
        ("true", "true"),
        ("null", "null"),
        ("array", "[\"a\", \"\\ud800\"]"),
        ("object", "{\"a\": {\"b\": \"\\ud800\"}}"),
        ("deep", new string('[', 5000) + new string(']', 5000)),
        ("long text", "\"" + new string('W', 300_000) + "\""),
    ];

    /// <summary>Bytes that are not UTF-8, put inside a string.</summary>
    static readonly (string Name, byte[] Bytes)[] ByteSwaps =
    [
        ("invalid byte", [0xFF]),
        ("overlong NUL", [0xC0, 0x80]),
        ("lone continuation", [0x80]),
        ("raw NUL and ESC", [0x00, 0x1B, (byte)'[', (byte)'2', (byte)'J']),
    ];

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringToken();

    /// <summary>Every mutant of <paramref name="seed"/>, as a name and the file's bytes.</summary>
    public static IEnumerable<(string Name, byte[] Bytes)> Mutants(string seed)
    {
        var utf8 = new UTF8Encoding(false);
        var tokens = StringToken().Matches(seed).ToArray();
        foreach (var t in tokens)
        {
            foreach (var (name, json) in StringSwaps)
                yield return ($"{name} at {t.Index}", utf8.GetBytes(seed[..t.Index] + json + seed[(t.Index + t.Length)..]));
            foreach (var (name, bytes) in ByteSwaps)
                yield return ($"{name} at {t.Index}", [.. utf8.GetBytes(seed[..(t.Index + 1)]), .. bytes, .. utf8.GetBytes(seed[(t.Index + t.Length - 1)..])]);
            // The key as well as the value: every second token of an object is a key.
            yield return ($"duplicate at {t.Index}", utf8.GetBytes(seed[..t.Index] + t.Value + ": 1, " + seed[t.Index..]));
        }
        var whole = utf8.GetBytes(seed);
        for (int cut = 0; cut < whole.Length; cut += Math.Max(1, whole.Length / 40))
            yield return ($"cut at {cut}", whole[..cut]);
        yield return ("byte-order mark", [0xEF, 0xBB, 0xBF, .. whole]);
        yield return ("two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. whole]);
        yield return ("UTF-16", Encoding.Unicode.GetBytes(seed));
        yield return ("root array", utf8.GetBytes("[" + seed + "]"));
        yield return ("root text", utf8.GetBytes("\"\\ud800\""));
        yield return ("comments and trailing commas", utf8.GetBytes("// note\n" + seed.Replace("}", ", }")));
    }

    /// <summary>Files that are not plain files, or far too big: none of them may be opened for reading in full.</summary>
    public static IEnumerable<(string Name, Action<string> Make)> SpecialFiles()
    {
        yield return ("huge sparse file", path => { using var fs = File.Create(path); fs.SetLength(3L << 30); });
        yield return ("folder", path => Directory.CreateDirectory(path));
        if (OperatingSystem.IsWindows()) yield break;  // links need rights there, and there are no pipes or devices
        yield return ("dangling link", path => File.CreateSymbolicLink(path, path + ".gone"));
        yield return ("link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero"));
        yield return ("link to a link to an endless device", path =>
        {
            File.CreateSymbolicLink(path + ".hop", "/dev/zero");
            File.CreateSymbolicLink(path, Path.GetFileName(path) + ".hop");
        });
        yield return ("named pipe", MakePipe);
        yield return ("link to a named pipe", path => { MakePipe(path + ".pipe"); File.CreateSymbolicLink(path, path + ".pipe"); });
    }

    static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
