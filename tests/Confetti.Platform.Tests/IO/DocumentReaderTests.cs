/*
 * Checks reading documents from disk, the rules for relative names, and the sweeping of leftover
 * temporary files. ReadJson and ReadBytes report failure by returning null with a problem text,
 * while the typed Read logs a line and returns the caller's fallback. The file tests write real
 * files into a folder from Scratch.
 */
using System.Text;
using Confetti.Platform.Core;
using Confetti.Platform.IO;

namespace Confetti.Platform.Tests.IO;

public class DocumentReaderTests
{
    static string Scratch()
    {
        var dir = Confetti.Platform.Host.HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Reads_a_plain_file_through_links_and_refuses_one_over_the_cap_without_reading_it()
    {
        var dir = Scratch();
        var file = Path.Combine(dir, "a.json");
        // The file starts with a UTF-8 byte order mark and holds trailing commas and a comment.
        // Strict JSON refuses these, so the reader has to allow for them.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{\"k\": [1,],} // note"u8]);
        File.CreateSymbolicLink(Path.Combine(dir, "link.json"), "a.json");

        using var doc = DocumentReader.ReadJson(Path.Combine(dir, "link.json"), out var problem);
        Assert.Null(problem);
        Assert.Equal(1, doc!.RootElement.GetProperty("k")[0].GetInt32());

        var big = Path.Combine(dir, "big.json");
        // SetLength gives the file 2 << 30 bytes, which is 2048 MB, without writing any content.
        using (var fs = File.Create(big)) fs.SetLength(2L << 30);
        Assert.Null(DocumentReader.ReadBytes(big, 1000, out problem));
        Assert.StartsWith("is too big (2048 MB", problem);
        Assert.Null(DocumentReader.ReadBytes(file, 5, out problem));
        Assert.StartsWith("is too big", problem);
        Assert.Null(DocumentReader.ReadBytes(Path.Combine(dir, "none"), 5, out problem));
        Assert.Equal("cannot be read (no such file)", problem);
        // A null character makes the .NET file calls throw, and that too must come back as a
        // problem text.
        Assert.Null(DocumentReader.ReadBytes("a\0b", 5, out problem));
        Assert.StartsWith("cannot be read", problem);
    }

    [Fact]
    public void Every_failure_of_a_typed_read_is_one_line_naming_the_file_and_the_fallback()
    {
        var dir = Scratch();
        var log = new EngineLog { Sink = null };
        // The escaped lone surrogate is valid to the parser and fails only when GetString decodes
        // it. So all three reads of this file fail inside the callback: undecodable text, a string
        // read as a number, and a missing property. The cut-off bad.json fails earlier, in
        // parsing, and gets a different message.
        File.WriteAllText(Path.Combine(dir, "maze.json"), "{\"cells\": \"\\ud800\", \"size\": \"big\"}");
        File.WriteAllText(Path.Combine(dir, "bad.json"), "{\"cells\": ");

        Assert.Equal("none", DocumentReader.Read(log, Path.Combine(dir, "maze.json"), "Mazes/maze.json", r => r.GetProperty("cells").GetString()!, "none"));
        Assert.Equal(-1, DocumentReader.Read(log, Path.Combine(dir, "maze.json"), "Mazes/maze.json", r => r.GetProperty("size").GetInt32(), -1));
        Assert.Equal(-1, DocumentReader.Read(log, Path.Combine(dir, "maze.json"), "Mazes/maze.json", r => r.GetProperty("walls").GetInt32(), -1));
        Assert.Equal(-1, DocumentReader.Read(log, Path.Combine(dir, "bad.json"), "Mazes/bad.json", r => r.GetProperty("cells").GetInt32(), -1));
        Assert.Equal(3, log.Count("Document \"Mazes/maze.json\" cannot be read"));
        Assert.Equal(1, log.Count("Document \"Mazes/bad.json\" not valid JSON"));
    }

    [Fact]
    public void A_field_is_found_past_keys_that_cannot_be_decoded()
    {
        using var doc = System.Text.Json.JsonDocument.Parse("{\"\\udc00\": 1, \"a\": 2, \"a\": 3}");
        Assert.True(DocumentReader.TryGetField(doc.RootElement, "a", out var a));
        // When a key is repeated, the last value wins.
        Assert.Equal(3, a.GetInt32());
        Assert.False(DocumentReader.TryGetField(doc.RootElement, "b", out _));
    }

    /// <summary>
    /// A null problem means the name is accepted. Dots inside a name are fine, as in a..b.json, but
    /// a whole ".." segment is refused even where an earlier folder balances it, as in a\..\x. Both
    /// kinds of slash count as separators.
    /// </summary>
    [Theory]
    [InlineData("PartyStory.json", null)]
    [InlineData("Sub/Page", null)]
    [InlineData("a..b.json", null)]
    [InlineData("", "empty name")]
    [InlineData("../x", "leaves the folder")]
    [InlineData("a/../../x", "leaves the folder")]
    [InlineData("a\\..\\x", "leaves the folder")]
    [InlineData("/etc/x", "absolute path")]
    [InlineData("\\x", "absolute path")]
    [InlineData("C:x", "drive letter")]
    [InlineData("a\0b", "bad character")]
    public void Relative_names_stay_inside_their_folder(string name, string? problem) =>
        Assert.Equal(problem, RelativeName.Problem(name));

    [Fact]
    public void Stale_temporaries_of_one_file_are_swept_and_nothing_else()
    {
        var dir = Scratch();
        var file = Path.Combine(dir, "s.json");
        AtomicFile.WriteAllText(file, "{}");
        string Tmp(string id, double ageHours)
        {
            var t = $"{file}.{id}.tmp";
            File.WriteAllText(t, "");
            // The time is set after the write, since writing would make the file new again.
            File.SetLastWriteTimeUtc(t, DateTime.UtcNow.AddHours(-ageHours));
            return t;
        }
        Tmp("1.aa", 2); Tmp("2.bb", 2);
        var fresh = Tmp("3.cc", 0);
        // As old as the swept files, but it belongs to t.json and so must stay.
        var other = Path.Combine(dir, "t.json.1.aa.tmp");
        File.WriteAllText(other, "");
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-2));

        // The two files aged two hours are past the one-minute limit; the fresh one is not.
        Assert.Equal(2, AtomicFile.SweepStale(file, TimeSpan.FromMinutes(1)));
        Assert.Equal(new[] { file, fresh, other }.Order(), Directory.GetFiles(dir).Order());
        Assert.Equal("{}", File.ReadAllText(file, Encoding.UTF8));
    }
}
