/*
 * Gives tests absolute paths to the repository's data, whatever the working directory, by walking
 * up from the test binaries to the folder that holds Pitlane.slnx.
 */
namespace Pitlane.Tools.Tests;

/// <summary>Files of the repository the tests run in, found by walking up to the solution file.</summary>
public static class RepositoryPaths
{
    /// <summary>
    /// Found once, when the type is first used; a failed search therefore reaches the caller
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string CircuitsFile => Path.Combine(Root, "data", "Circuits.json");

    public static string Texts => Path.Combine(Root, "data", "Texts");

    public static string Sources => Path.Combine(Root, "data", "circuit-sources");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the tests do not run inside the repository (no Pitlane.slnx above them)");
    }
}
