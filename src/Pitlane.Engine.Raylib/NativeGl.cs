using System.Runtime.InteropServices;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Entry points of the window's graphics library that the native binding does not pass on, found
/// by name in the library already loaded for the window.
/// </summary>
internal static class NativeGl
{
    private static readonly string[] s_libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The entry point's address; zero where no such library or entry point is found.</summary>
    public static nint Find(string name)
    {
        foreach (var library in s_libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry))
            {
                return entry;
            }
        }
        return 0;
    }
}
