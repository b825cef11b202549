/*
 * Feeds the sprite loader and the SVG rasteriser files that are oversized, slow, malformed or
 * pointing elsewhere, and checks that each fails with null and a single log line. Bad files come
 * from the HostileSvg tables, from inline text or from BlankPng, are written to scratch folders,
 * and are then read through SpriteLibrary or SvgArt. Loading and drawing are separate steps: some
 * files load well and fail only at the first Rasterise, so those tests check the log at both
 * points.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Media;
using Confetti.Platform.Tests.Hostile;

namespace Confetti.Platform.Tests.Assets;

/// <summary>The refused corpus on disk, written once for all the cases.</summary>
public sealed class HostileSvgFolder
{
    /// <summary>
    /// Must stay above the constructor's use of it: field initialisers run first, so the path is
    /// set when WriteAll needs it.
    /// </summary>
    public readonly string Root = HeadlessHost.ScratchFolder();
    public readonly IReadOnlyList<string> Files;

    public HostileSvgFolder() => Files = HostileSvg.WriteAll(Path.Combine(Root, "Hostile"));
}

/// <summary>The art loader against files made to break it: one log line each, and the game goes on.</summary>
public class HostileSvgTests(HostileSvgFolder corpus) : IClassFixture<HostileSvgFolder>
{
    public static TheoryData<string> RefusedNames => new(HostileSvg.Refused.Keys);

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_file_that_would_crash_hang_or_flood_the_reader_is_refused_with_one_line(string name)
    {
        // Guards against a false pass: a file that was never written would also load as null.
        Assert.Contains(name + ".svg", corpus.Files);
        var host = new HeadlessHost(contentRoot: corpus.Root);

        Assert.Null(SpriteLibrary.Of(host.World).LoadSprite($"Hostile/{name}.svg"));
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains($"{name}.svg", line.Text);
    }

    /// <summary>
    /// Each document should show blue at its centre, while the files it points to are red. Problems
    /// are gathered in a list, so one failing run names each document that went wrong.
    /// </summary>
    [Fact]
    public void References_outside_the_file_are_dropped_unread_and_the_rest_still_draws()
    {
        var root = HeadlessHost.ScratchFolder();
        var content = Path.Combine(root, "content");
        var outside = Path.Combine(root, "outside");
        var red = new Texture2D(20, 20);
        for (int y = 0; y < 20; y++) for (int x = 0; x < 20; x++) red.SetPixel(x, y, Color.Red);
        HostileSvg.WriteTargets(outside, PngCodec.Encode(red));
        // Never answers: a request to it would hang the reader until its own timeout.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var cases = HostileSvg.Reaching(outside, ((IPEndPoint)listener.LocalEndpoint).Port);
            Directory.CreateDirectory(Path.Combine(content, "Sprites"));
            foreach (var (name, text) in cases) File.WriteAllText(Path.Combine(content, "Sprites", name + ".svg"), text);
            var host = new HeadlessHost(contentRoot: content);
            var lib = SpriteLibrary.Of(host.World);

            var problems = new List<string>();
            foreach (var name in cases.Keys)
            {
                var tex = lib.LoadSprite($"Sprites/{name}.svg")?.Vector?.Rasterise(20, 20);
                if (tex == null) problems.Add($"{name}: did not draw");
                else if (tex.GetPixel(10, 10) != Color.Blue) problems.Add($"{name}: centre drawn as {tex.GetPixel(10, 10)}");
            }
            // The system queues connections even though nothing here accepts them, so a pending
            // one shows that a request was made.
            if (listener.Pending()) problems.Add("the reader connected to the test address");
            // Dropping a reference is silent, so a log line counts as a problem too.
            problems.AddRange(host.Log.Lines.Select(l => l.Text));
            Assert.Empty(problems);
        }
        finally { listener.Stop(); }
    }

    public static TheoryData<string> SlowNames => new(HostileSvg.Slow.Keys);

    /// <summary>
    /// No time is measured here: going over the deadline gives null, and that is what the assertion
    /// catches.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlowNames))]
    public void A_small_file_that_drew_for_many_seconds_draws_within_the_deadline(string name) =>
        Assert.NotNull(SvgArt.FromText(HostileSvg.Slow[name], name)!.Rasterise(1024, 1024));

    [Fact]
    public void A_picture_draws_unless_its_header_claims_a_huge_size()
    {
        var green = new Texture2D(2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) green.SetPixel(x, y, Color.Green);
        // The image is stretched over the whole blue square, so the centre pixel tells the
        // outcome: the image's own colour if it was drawn, blue if it was left out.
        string Picture(byte[] png) =>
            $"""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><rect width="20" height="20" fill="#0000FF"/><image width="20" height="20" preserveAspectRatio="none" href="data:image/png;base64,{Convert.ToBase64String(png)}"/></svg>""";

        Assert.Equal(Color.Green, SvgArt.FromText(Picture(PngCodec.Encode(green)))!.Rasterise(20, 20)!.GetPixel(10, 10));
        // 16384 x 16384 in 33 KB: decoded, a gigabyte.
        var bomb = BlankPng(16384, 16384);
        Assert.Equal(Color.Blue, SvgArt.FromText(Picture(bomb))!.Rasterise(20, 20)!.GetPixel(10, 10));

        // The same picture as a sprite file of its own.
        var root = HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(root);
        File.WriteAllBytes(Path.Combine(root, "bomb.png"), bomb);
        var host = new HeadlessHost(contentRoot: root);
        // On its own there is nothing left to draw, so the whole sprite is refused.
        Assert.Null(SpriteLibrary.Of(host.World).LoadSprite("bomb.png"));
        Assert.Contains("bomb.png", Assert.Single(host.Log.Lines).Text);
    }

    /// <summary>
    /// The 20,000 repeats make a path of 40,000 line segments. Loading succeeds, and the time runs
    /// out at the first draw.
    /// </summary>
    [Fact]
    public void Art_the_reader_cannot_finish_in_time_is_broken_from_then_on_with_one_line()
    {
        var path = Path.Combine(HeadlessHost.ScratchFolder(), "slow.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Within every limit, and a few hundred milliseconds of reading: far beyond the deadline given here.
        File.WriteAllText(path, """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><path d="M0 0""" + string.Concat(Enumerable.Repeat(" L20 20 L0 1", 20_000)) + "\"/></svg>");
        var log = new EngineLog { Sink = null };

        var art = SvgArt.Load(path, log, SvgLimits.Default with { Deadline = TimeSpan.FromMilliseconds(1) })!;
        Assert.Null(art.Rasterise(20, 20));
        // Another size must not start the work again or log again, because the failure is
        // remembered by the art object.
        Assert.Null(art.Rasterise(40, 40));
        var line = Assert.Single(log.Lines);
        Assert.Contains("slow.svg", line.Text);
        Assert.Contains("took longer", line.Text);
        // The same file draws under the default limits, so the failure above came from the
        // deadline and not from the document.
        Assert.NotNull(SvgArt.Load(path, log)!.Rasterise(20, 20));
    }

    [Fact]
    public void A_file_the_reader_cannot_draw_logs_one_line_at_its_first_draw()
    {
        var path = Path.Combine(HeadlessHost.ScratchFolder(), "nothing.svg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Well-formed, sized, and in a namespace the reader does not draw.
        File.WriteAllText(path, """<svg xmlns="http://example.com/not-svg" width="20" height="20"><rect width="9" height="9"/></svg>""");
        var log = new EngineLog { Sink = null };

        // Loading accepts the file without a word; only drawing finds that there is nothing it can
        // use.
        var art = SvgArt.Load(path, log)!;
        Assert.Empty(log.Lines);
        Assert.Null(art.Rasterise(20, 20));
        Assert.Null(art.Rasterise(20, 20));
        Assert.Contains("nothing.svg", Assert.Single(log.Lines).Text);
    }

    [Theory]
    [InlineData("../outside.svg")]
    [InlineData("Sprites/../../outside.svg")]
    [InlineData("/etc/passwd")]
    [InlineData("link-to-zero.svg")]
    [InlineData("link-to-zero.png")]
    [InlineData("pipe.svg")]
    public void Art_outside_the_content_folder_or_not_a_plain_file_is_never_read(string relativePath)
    {
        var root = Path.Combine(HeadlessHost.ScratchFolder(), "content");
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        // The file really exists one level above the content folder, so a null result is not
        // simply a missing file.
        File.WriteAllText(Path.Combine(root, "..", "outside.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"/>""");
        if (relativePath.StartsWith("link-to-zero", StringComparison.Ordinal)) File.CreateSymbolicLink(Path.Combine(root, relativePath), "/dev/zero");
        // The Windows check comes first so that libc is not called there. Mode 0x180 is octal 600,
        // read and write for the owner. Where no pipe can be made, the case ends without checking
        // anything.
        if (relativePath == "pipe.svg" && (OperatingSystem.IsWindows() || mkfifo(Path.Combine(root, relativePath), 0x180) != 0)) return;
        var host = new HeadlessHost(contentRoot: root);

        // A pipe with no writer would block the open for ever; /dev/zero never ends.
        Assert.Null(SpriteLibrary.Of(host.World).LoadSprite(relativePath));
        Assert.Single(host.Log.Lines);
    }

    /// <summary>
    /// Returns 0 on success. .NET has no call of its own for making a named pipe.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>A one-bit grey PNG of the given size, all zero: tiny on disk, huge once decoded.</summary>
    static byte[] BlankPng(int width, int height)
    {
        var raw = new MemoryStream();
        // The stream must be disposed before raw is read, since closing it writes out the end of
        // the compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // A PNG row is one filter byte followed by the pixels packed eight to a byte, rounded
            // up: 16384 pixels take 1 + 2048 bytes.
            var row = new byte[1 + (width + 7) / 8];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 1; // bit depth; colour type 0 (grey)
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data alone, while
    /// the checksum covers type and data, so an empty IEND has length 0 but still a checksum over
    /// its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(typed);
        // Bitwise CRC-32 as PNG defines it: start with all ones, feed the low bit first, and
        // invert the result at the end.
        uint c = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, c ^ 0xFFFFFFFFu);
        s.Write(word);
    }
}
