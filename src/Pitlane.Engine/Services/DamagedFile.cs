using System.Globalization;

namespace Pitlane.Engine;

/// <summary>
/// Moves a file that cannot be read out of the way, under a name that says when, so the game can
/// start afresh while the player's old data is kept for recovery, never deleted.
/// </summary>
public static class DamagedFile
{
    /// <summary>Renames the file to "NAME.unreadable-yyyyMMdd-HHmmss" (with a counter when taken) and returns the new path.</summary>
    public static string SetAside(string path, DateTime now)
    {
        var stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(kept); n++)
        {
            kept = $"{path}.unreadable-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, kept);
        return kept;
    }

    /// <summary>The file and its companions (the same name plus each suffix), each set aside under the same stamp; the main file's new path.</summary>
    public static string SetAsideWith(string path, DateTime now, params string[] companionSuffixes)
    {
        var kept = SetAside(path, now);
        var suffix = kept[path.Length..];
        foreach (var companion in companionSuffixes)
        {
            if (File.Exists(path + companion) && !File.Exists(path + companion + suffix))
            {
                File.Move(path + companion, path + companion + suffix);
            }
        }

        return kept;
    }
}
