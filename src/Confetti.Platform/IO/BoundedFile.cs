namespace Confetti.Platform.IO;

/// <summary>Reads of files that may be anything: a device that never ends, a pipe that never opens, a huge file.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null when it is empty or holds more than <paramref name="limit"/> bytes. Devices and
    /// pipes report no length, so they read as empty without ever being opened (a pipe would block the open).
    /// </summary>
    public static byte[]? ReadAtMost(string path, int limit)
    {
        var length = new FileInfo(path).Length;
        if (length == 0 || length > limit) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // One byte more than the length said, to notice a file that grows while it is read.
        var buffer = new byte[Math.Min(length + 1, (long)limit + 1)];
        int total = 0, n;
        while (total < buffer.Length && (n = file.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > length) return null;
        return total == buffer.Length ? buffer : buffer[..total];
    }
}
