using System.Text;
using OrbitPop.Engine;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// Reads a level map file from disk, refusing what is not one before it can hang or exhaust the
/// game: only a non-empty regular file up to <see cref="MaxBytes"/> is read. Devices, pipes and
/// the kernel's /proc files report no size, so they are refused without being opened (a pipe
/// would block the open for ever, the zero device never ends).
/// </summary>
public static class LevelMapFile
{
    /// <summary>1 MiB: many times the text of the largest map the reader accepts.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The file's text; throws <see cref="LevelMapException"/> with the reason when it cannot be a map.</summary>
    public static string ReadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string shown = ShortText.Of(path);
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new LevelMapException($"'{shown}' is a folder, not a map file");
            if (!info.Exists) throw new LevelMapException($"'{shown}': file not found");
            if (info.Length == 0) throw new LevelMapException($"'{shown}' is empty or not a regular file");
            if (info.Length > MaxBytes) throw new LevelMapException($"'{shown}' is larger than a map can be ({info.Length:N0} bytes; at most {MaxBytes:N0})");

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            // The size can change between the look and the read: read no more than the cap allows.
            var bytes = new byte[MaxBytes + 1];
            int total = 0, n;
            while (total < bytes.Length && (n = stream.Read(bytes, total, bytes.Length - total)) > 0) total += n;
            if (total > MaxBytes) throw new LevelMapException($"'{shown}' is larger than a map can be (at most {MaxBytes:N0} bytes)");
            using var reader = new StreamReader(new MemoryStream(bytes, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new LevelMapException($"cannot read '{shown}': {e.Message}");
        }
    }
}
