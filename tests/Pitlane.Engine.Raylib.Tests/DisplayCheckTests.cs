/*
 * Checks that either display variable is enough, that null and blank values count as unset, and
 * that Require throws a helpful error when neither is set.
 */
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    public void Display_is_found_from_either_variable(string? display, string? wayland, bool found)
    {
        // Variables are answered from the test's own arguments, so the machine's real environment
        // neither affects the result nor gets changed.
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(found, DisplayCheck.HasDisplay(Environment));
        if (!found)
        {
            var error = Assert.Throws<NoDisplayException>(() => DisplayCheck.Require(Environment));
            Assert.StartsWith("No display found", error.Message, StringComparison.Ordinal);
            Assert.Contains("--headless", error.Message, StringComparison.Ordinal);
        }
    }
}
