using System.Buffers.Binary;
using Confetti.Platform.IO;

namespace Confetti.Platform.Assets;

/// <summary>
/// Rasterised vector art kept on disk between runs, so a warm start decodes PNG files instead of parsing SVG.
/// Files are named by a hash of the SVG bytes and the pixel size. A file that fails its checks (truncated, bad CRC,
/// wrong size) reads as a miss and is deleted, so the next draw rasterises and writes it again.
/// </summary>
public sealed class RasterCache
{
    // Bumped whenever rasterising changes, so old files stop matching.
    const string Version = "r1";

    public RasterCache(string directory) => Directory = Path.Combine(directory, "art");

    /// <summary>The host's cache, when it has one; tests and tools run without.</summary>
    public static RasterCache? Shared { get; set; }

    public string Directory { get; }

    /// <summary>CONFETTI_CACHE_DIR, else the per-user cache folder ($XDG_CACHE_HOME/confetti or ~/.cache/confetti).</summary>
    public static string DefaultDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable("CONFETTI_CACHE_DIR");
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Confetti", "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "confetti");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "confetti");
    }

    /// <summary>True when nothing has been cached yet (a first start).</summary>
    public bool IsEmpty => !System.IO.Directory.Exists(Directory);

    /// <summary>A key for content bytes: 64-bit FNV-1a plus the length, in hex.</summary>
    public static string KeyOf(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return $"{Version}-{h:x16}-{bytes.Length:x}";
    }

    public string PathFor(string key, int width, int height) => Path.Combine(Directory, $"{key}-{width}x{height}.png");

    /// <summary>The cached PNG bytes, checked; null on a miss or a broken file (which is removed).</summary>
    public byte[]? Read(string key, int width, int height)
    {
        var path = PathFor(key, width, height);
        byte[]? bytes;
        try
        {
            if (!File.Exists(path)) { ClearObstacle(path); return null; }
            bytes = DocumentReader.ReadBytes(path, MaxPngBytes(width, height), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes != null && IsIntactPng(bytes, width, height)) return bytes;
        Forget(path);
        return null;
    }

    // Far above what the encoder writes for the size, which is never more than the raw pixels plus framing.
    static int MaxPngBytes(int width, int height) => (int)Math.Min(int.MaxValue, 2L * width * height * 4 + 64 * 1024);

    /// <summary>Drops a file that passed the checks but still failed to decode.</summary>
    public void Reject(string key, int width, int height) => Forget(PathFor(key, width, height));

    /// <summary>Stores PNG bytes atomically; a cache that cannot be written is no error, only slower next time.</summary>
    public void Write(string key, int width, int height, byte[] png)
    {
        var path = PathFor(key, width, height);
        ClearObstacle(path);
        try { AtomicFile.WriteAllBytes(path, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether SVG text with this key has parsed and drawn before, so a start can skip checking it again.</summary>
    public bool IsKnownGood(string key) => File.Exists(Path.Combine(Directory, key + ".ok"));

    public void MarkGood(string key)
    {
        var path = Path.Combine(Directory, key + ".ok");
        if (File.Exists(path)) return;
        ClearObstacle(path);
        try { AtomicFile.WriteAllBytes(path, []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void ClearObstacle(string path)
    {
        if (System.IO.Directory.Exists(path) || File.Exists(Directory)) Forget(path);
    }

    /// <summary>
    /// Removes whatever sits at a cache path: a file, or a folder put there by something else, which would otherwise
    /// make every write fail and every start rasterise again. A file where the cache folder belongs goes too.
    /// </summary>
    void Forget(string path)
    {
        try
        {
            if (File.Exists(Directory)) File.Delete(Directory);
            var info = new DirectoryInfo(path);
            if (!info.Exists) { File.Delete(path); return; }
            if (info.LinkTarget != null) File.Delete(path); // the link only, never what it points at
            else info.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Signature, an IHDR of the expected size first, every chunk's CRC, and IEND last: the decoder trusts CRCs
    /// blindly, so a flipped bit would otherwise draw as garbage.
    /// </summary>
    public static bool IsIntactPng(ReadOnlySpan<byte> png, int width, int height)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 8 + 25 + 12 || !png[..8].SequenceEqual(signature)) return false;
        int at = 8;
        bool first = true;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) return false;
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc32(typeAndData) != crc) return false;
            var type = typeAndData[..4];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                if (BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]) != width || BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]) != height) return false;
                first = false;
            }
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8)) return at == png.Length;
        }
        return false;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        var table = CrcTable;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
