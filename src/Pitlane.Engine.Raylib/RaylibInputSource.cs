/*
 * Fills an InputFrame with the window's current mouse, keyboard, typed text and dropped files.
 * Poll does the reading: it overwrites the pointer, held buttons, wheel, keys, text and file list,
 * and notes button presses separately from the held state. Keys go through one static table of
 * game and native pairs, which Native also searches for single lookups. Typed characters and
 * dropped files are consumed as they are read, so a second Poll before new events arrive would
 * replace them with empty values.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Mouse and keyboard of the window, reported once per frame: the pointer turned y-up (origin at
/// the bottom-left of the window), buttons (with the presses let go again within the frame), the
/// wheel and the keys the game knows.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Built once, when the type is initialised. A native key may appear under several game keys,
    /// and Poll then reports them all as down together.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();

    private static readonly (MouseButton Button, Raylib_cs.MouseButton Native)[] Buttons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left),
        (MouseButton.Right, Raylib_cs.MouseButton.Right),
        (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// <summary>
    /// Reused by each Poll to gather text, so it must be cleared before the characters are read.
    /// </summary>
    private readonly StringBuilder _typed = new();

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.PointerPosition = ToYUp(RL.GetMousePosition(), RL.GetScreenHeight());
        frame.SetButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        frame.SetButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        frame.SetButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // Taken once, ahead of the loop, so that all buttons are tested against the same set of
        // presses.
        var presses = WindowButtonPresses.Take();
        foreach (var (button, native) in Buttons)
        {
            // Each button owns the bit at its enum value: value 2 tests mask 4. Either source is
            // enough to note a press, even if the button is already up again and SetButton above
            // saw nothing.
            if ((presses & (1 << (int)button)) != 0 || RL.IsMouseButtonPressed(native))
            {
                frame.NotePress(button);
            }
        }
        frame.Wheel = RL.GetMouseWheelMoveV();
        foreach (var (key, native) in KeyMap)
        {
            frame.SetKey(key, RL.IsKeyDown(native));
        }
        _typed.Clear();
        // Each call removes one code point from the queue and gives 0 once it is empty, so the
        // loop takes everything typed since the last read.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Control codes below 0x20 are left out of the text. Surrogates and values above
            // 0x10FFFF must be kept out because ConvertFromUtf32 throws on them.
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                // A code point above 0xFFFF adds two chars: 0x1F600 becomes a surrogate pair.
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        frame.TypedText = _typed.ToString();
        frame.DroppedFiles = RL.IsFileDropped() ? TakeDroppedFiles() : [];
    }

    /// <summary>
    /// Copies the native path list into managed strings, then frees it.
    /// </summary>
    private static unsafe string[] TakeDroppedFiles()
    {
        var list = RL.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                // A null pointer gives an empty string, so the result keeps one entry per dropped
                // path.
                paths[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? string.Empty;
            }
            return paths;
        }
        finally
        {
            // Runs even if the copy throws; the native paths must not be read after it.
            RL.UnloadDroppedFiles(list);
        }
    }

    /// <summary>A window point as the window library reports it (y-down) in the game's y-up pixels.</summary>
    public static Vector2 ToYUp(Vector2 yDown, int windowHeight) => new(yDown.X, windowHeight - yDown.Y);

    /// <summary>The native key for a game key, or Null when the window library has none.</summary>
    public static KeyboardKey Native(Key key)
    {
        // The first match in table order wins. Plus and Equals both give KeyboardKey.Equal.
        foreach (var (k, native) in KeyMap)
        {
            if (k == key)
            {
                return native;
            }
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering their letters consecutively: i = 2 pairs Key.C with
        // KeyboardKey.C. The digit and function key loops below need the same of their runs.
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        // These keys are paired by name, one at a time, so their order in either enum does not
        // matter.
        map.AddRange(
        [
            (Key.KeypadPlus, KeyboardKey.KpAdd),
            (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal),
            (Key.KeypadEnter, KeyboardKey.KpEnter),
            // The plus sign shares its key with '=' on most layouts.
            (Key.Plus, KeyboardKey.Equal),
            (Key.Equals, KeyboardKey.Equal),
            (Key.Minus, KeyboardKey.Minus),
            (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave),
            (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right),
            (Key.Return, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
