using System.Globalization;
using System.Text;
using System.Text.Json;
using Confetti.Platform.Core;

namespace Confetti.Platform.IO;

/// <summary>
/// Reads the documents that come from disk (menus, settings, anything JSON a player or a modder can edit): a regular
/// file only, never more than a size cap, and every failure — missing, too big, a pipe or device, bad JSON, text that
/// cannot be decoded — comes back as one short reason instead of an exception, for the caller's one log line naming
/// the file.
/// </summary>
public static class DocumentReader
{
    /// <summary>Default cap for a document: far above any hand-written one, far below what would stall a frame.</summary>
    public const long MaxDocumentBytes = 4 << 20;

    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// The file's bytes, or null and why. Links are followed to what they finally name. Nothing is opened unless it is
    /// a file of known, non-zero length within the cap: pipes, devices and sockets report no length, so they read as
    /// empty without being opened (opening a pipe would wait for a writer forever; a device never ends).
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(path);
            FileSystemInfo info = new FileInfo(full);
            if (info.LinkTarget != null) info = File.ResolveLinkTarget(full, returnFinalTarget: true) ?? info;
            if (!info.Exists)
            {
                problem = Directory.Exists(info.FullName) ? "is a folder" : "cannot be read (no such file)";
                return null;
            }
            long length = new FileInfo(info.FullName).Length;
            if (length == 0) return [];
            if (length > maxBytes) { problem = $"is too big ({Size(length)}, at most {Size(maxBytes)})"; return null; }

            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The length can change between the look and the read: read at most one byte past the cap to notice.
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) { problem = $"is too big (more than {Size(maxBytes)})"; return null; }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { problem = $"is too big (more than {Size(maxBytes)})"; return null; }
            return total == buffer.Length ? buffer : buffer[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = $"cannot be read ({e.GetType().Name})";
            return null;
        }
    }

    /// <summary>Parses JSON bytes (a UTF-8 byte-order mark is skipped); null and why when they are not JSON.</summary>
    public static JsonDocument? ParseJson(byte[] bytes, out string? problem)
    {
        problem = null;
        var span = new ReadOnlyMemory<byte>(bytes);
        if (span.Span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        if (span.IsEmpty) { problem = "is empty (or not a regular file)"; return null; }
        try { return JsonDocument.Parse(span, JsonOptions); }
        catch (JsonException e)
        {
            problem = $"not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = $"not valid JSON ({FirstSentence(e.Message)})";
            return null;
        }
    }

    /// <summary>Reads and parses a JSON file; null and why on any failure.</summary>
    public static JsonDocument? ReadJson(string path, out string? problem, long maxBytes = MaxDocumentBytes)
    {
        var bytes = ReadBytes(path, maxBytes, out problem);
        return bytes == null ? null : ParseJson(bytes, out problem);
    }

    /// <summary>
    /// Reads a JSON file with <paramref name="read"/>; when the file or anything <paramref name="read"/> asks of the
    /// JSON fails, writes one warning naming the file and answers <paramref name="fallback"/>. For document kinds whose
    /// reader has no finer problem list of its own.
    /// </summary>
    public static T Read<T>(EngineLog log, string path, string name, Func<JsonElement, T> read, T fallback, long maxBytes = MaxDocumentBytes)
    {
        using var doc = ReadJson(path, out var problem, maxBytes);
        if (doc != null)
        {
            try { return read(doc.RootElement); }
            catch (Exception e) when (IsJsonFailure(e)) { problem = $"cannot be read ({FirstSentence(e.Message)})"; }
        }
        log.Warn($"Document \"{LogText.Clip(name)}\" {problem}");
        return fallback;
    }

    /// <summary>What reading values out of a parsed document can throw (wrong kinds, undecodable text, missing keys).</summary>
    public static bool IsJsonFailure(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException
            or IndexOutOfRangeException or OverflowException or ObjectDisposedException;

    /// <summary>The text of a string element; false when it is not text or cannot be decoded (a lone surrogate escape).</summary>
    public static bool TryGetText(JsonElement e, out string text)
    {
        text = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try { text = e.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// A field of an object, the last one when the key repeats. Unlike <see cref="JsonElement.TryGetProperty(string, out JsonElement)"/>
    /// it does not throw when another key of the object cannot be decoded: such keys are passed over.
    /// </summary>
    public static bool TryGetField(JsonElement obj, string name, out JsonElement value)
    {
        try { return obj.TryGetProperty(name, out value); }
        catch (InvalidOperationException) { }
        value = default;
        bool found = false;
        foreach (var p in obj.EnumerateObject())
        {
            try { if (p.NameEquals(name)) { value = p.Value; found = true; } }
            catch (InvalidOperationException) { }
        }
        return found;
    }

    static string Size(long bytes) => bytes >= 1 << 20
        ? (bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB";

    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}
