namespace OrbitPop.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary
/// file in the same folder (<c>name.tmp</c>), are flushed to disk, and the temporary file then
/// replaces the target in one rename. A crash or a full disk leaves either the old file or the new
/// one.
/// <para>
/// Guarantee, for writers that write one path one write at a time (each write ends with its
/// rename, or deletes its temporary file when it fails): a temporary file that is still there
/// before a write begins is from a write the process did not live to finish, so it is newer than
/// the target. Killed after the flush and before the rename, it is whole; killed during the
/// write, it is cut short. <see cref="RecoverInterruptedWrite"/> puts a whole one in place of the
/// target and removes a cut one; call it before reading the target.
/// </para>
/// <para>
/// With a backup path, the old target is renamed to the backup just before the new one takes its
/// place, so the backup always holds the record before the newest. Killed between the two renames,
/// the target is missing and the whole temporary file is there: the recovery above puts it back.
/// </para>
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, creating
    /// its folder if needed. <paramref name="writeContent"/> replaces the plain stream write (tests
    /// use it to fail half-way). When <paramref name="backupPath"/> is given, the file being replaced
    /// becomes the backup. Throws on failure; the old file is then untouched (still at its own path).
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, Action<Stream, byte[]>? writeContent = null, string? backupPath = null)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var tempPath = fullPath + TempSuffix;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (writeContent is null) stream.Write(bytes);
                else writeContent(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        var fullBackup = backupPath is null ? null : Path.GetFullPath(backupPath);
        var rotated = fullBackup is not null && File.Exists(fullPath);
        try
        {
            if (rotated) File.Move(fullPath, fullBackup!, overwrite: true);
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            // The old file goes back where it was, so a failed write never leaves the target missing.
            if (rotated && !File.Exists(fullPath))
            {
                try { File.Move(fullBackup!, fullPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Finishes or discards a write that a killed process left behind (see the class notes):
    /// when <c>path.tmp</c> exists and <paramref name="isWhole"/> accepts its bytes, it replaces
    /// <paramref name="path"/>; otherwise it is removed and the target is left as it is. Returns
    /// true when a leftover write was put in place. Never throws for file errors (logged).
    /// </summary>
    public static bool RecoverInterruptedWrite(string path, Func<byte[], bool> isWhole)
    {
        ArgumentNullException.ThrowIfNull(isWhole);
        var fullPath = Path.GetFullPath(path);
        var tempPath = fullPath + TempSuffix;
        if (!File.Exists(tempPath)) return false;
        try
        {
            if (isWhole(File.ReadAllBytes(tempPath)))
            {
                File.Move(tempPath, fullPath, overwrite: true);
                Log.Warning($"'{fullPath}' was restored from the newer whole copy an interrupted write left in '{tempPath}'.");
                return true;
            }
            Log.Warning($"Removed '{tempPath}', a write cut short; '{fullPath}' is kept as it was.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not recover the interrupted write '{tempPath}': {e.Message}");
        }
        TryDelete(tempPath);
        return false;
    }

    /// <summary>
    /// Moves a damaged file out of the way as <c>name.corrupt</c> (or <c>name.corrupt.2</c>, ... if
    /// an earlier copy is still there) so it can be inspected or recovered. Returns the new path,
    /// or null when even the move failed.
    /// </summary>
    public static string? MoveAside(string path, string suffix = ".corrupt")
    {
        var target = path + suffix;
        for (var n = 2; File.Exists(target) && n < 1000; n++) target = $"{path}{suffix}.{n}";
        try
        {
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the damaged file '{path}' aside: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
