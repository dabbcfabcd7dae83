/*
 * Checks two static translations of RaylibInputSource by calling them directly: engine keys to
 * raylib keys, and a pointer position counted from the top to one counted from the bottom. Neither
 * needs the shared window, so the class stays out of the native collection.
 */
using System.Numerics;
using Pitlane.Engine.Raylib;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Tests;

public class InputMappingTests
{
    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        // Walks the whole enum, so a key added later whose lookup gives Null fails here; None
        // alone is exempt.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && RaylibInputSource.Native(k) == KeyboardKey.Null).ToArray();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.Keypad0, KeyboardKey.Kp0)]
    [InlineData(Key.Keypad5, KeyboardKey.Kp5)]
    [InlineData(Key.F5, KeyboardKey.F5)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.Return, KeyboardKey.Enter)]
    [InlineData(Key.KeypadPlus, KeyboardKey.KpAdd)]
    public void Keys_the_game_uses_map_to_the_same_physical_key(Key key, KeyboardKey native)
    {
        Assert.Equal(native, RaylibInputSource.Native(key));
    }

    [Theory]
    [InlineData(0f, 0f, 1118, 0f, 1118f)]
    [InlineData(0f, 1118f, 1118, 0f, 0f)]
    [InlineData(120f, 300f, 1118, 120f, 818f)]
    public void Pointer_turns_y_up_from_the_bottom_of_the_window(float x, float yDown, int height, float expectedX, float expectedY)
    {
        // X is kept and y becomes height minus yDown: 1118 - 300 = 818.
        Assert.Equal(new Vector2(expectedX, expectedY), RaylibInputSource.ToYUp(new Vector2(x, yDown), height));
    }
}
