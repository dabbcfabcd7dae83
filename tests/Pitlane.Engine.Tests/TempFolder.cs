/*
 * Gives a test its own uniquely named directory under the system temp path, in which it can create
 * files by relative path, and removes the whole tree on disposal.
 */
namespace Pitlane.Engine.Tests;

/// <summary>A fresh folder deleted at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pitlane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string content)
    {
        // Parent folders are created first, because WriteAllText fails when the directory is
        // missing.
        var full = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
        return full;
    }

    public void Dispose()
    {
        // An IOException, such as a file still held open, is swallowed so cleanup cannot fail a
        // test; other exceptions still surface.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
