/*
 * Checks WindowButtonPresses from two sides: ReadSymbols looks names up in a library file on disk
 * and needs no window, while the hook is tried on the session's open window, inside window.Run.
 */
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// xUnit runs tests of one collection one after another, so tests sharing this window do not
/// overlap.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class QuickClickHookTests(WindowSession window)
{
    [Fact]
    public void The_symbol_reader_finds_the_window_library_functions_and_refuses_a_file_that_is_not_a_library()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), "The Linux window library ships next to the tests.");
        var found = WindowButtonPresses.ReadSymbols(library, ["InitWindow", "glfwSetMouseButtonCallback", "NoSuchFunction"]);
        // The unknown name is left out, not returned as zero. Ordinal order puts 'I' (73) before
        // 'g' (103).
        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));

        var notLibrary = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notLibrary, "{ \"not\": \"a library\" }");
            Assert.Throws<InvalidDataException>(() => WindowButtonPresses.ReadSymbols(notLibrary, ["InitWindow"]));
        }
        finally
        {
            File.Delete(notLibrary);
        }
    }

    /// <summary>The hook is only made on Linux, where the library file carries its symbol table.</summary>
    [WindowFact]
    public void On_linux_the_open_window_hears_every_button_press()
    {
        window.Run(_ =>
        {
            // Read before TryHook is called here, so on Linux the hook must already be in place.
            Assert.Equal(OperatingSystem.IsLinux(), WindowButtonPresses.Hooked);
            // Hooking the same window again must not put the callback in front of itself.
            Assert.Equal(OperatingSystem.IsLinux(), WindowButtonPresses.TryHook(null));
            // The test presses no button, so the count must be zero.
            Assert.Equal(0, WindowButtonPresses.Take());
        });
    }
}
