/*
 * Writes the content to a temporary file beside the target, then renames it over the target,
 * creating the folder first if needed.
 */
namespace Pitlane.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content, UnixFileMode? unixMode = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // The same folder keeps the rename on one volume, and the GUID keeps concurrent writers
        // apart.
        var temp = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                // Set at creation, so the file never exists with wider permissions.
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(content);
                writer.Flush();
                // Must reach the disk before the rename exposes it.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // True only after a failure, since the move takes the file away.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
