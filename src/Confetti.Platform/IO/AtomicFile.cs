using System.Globalization;

namespace Confetti.Platform.IO;

/// <summary>Writes that never leave a half-written file: write beside it, flush to disk, then rename over it.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unique per writer, so two writers of the same file never share a temporary.
        var tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Deletes the temporaries of <paramref name="path"/> that a writer killed mid-write left behind: those older
    /// than <paramref name="olderThan"/> (a live write takes milliseconds, so a younger one may still be in use).
    /// Answers how many went; a temporary that will not go is left for the next time.
    /// </summary>
    public static int SweepStale(string path, TimeSpan olderThan)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return 0;
        var cutoff = DateTime.UtcNow - olderThan;
        int swept = 0;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*.tmp"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(tmp) > cutoff) continue;
                    File.Delete(tmp);
                    swept++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return swept;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}
