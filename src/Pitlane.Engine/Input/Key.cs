/*
 * Gives each key the number that indexes the held-key arrays in InputFrame and InputState. Values
 * must stay below InputFrame.KeyCapacity (256), since SetKey ignores larger ones.
 */
namespace Pitlane.Engine;

/// <summary>Keyboard keys, independent of any window library; hosts map their codes onto these.</summary>
public enum Key
{
    /// <summary>
    /// Zero is rejected by the range checks, so None never reads as held.
    /// </summary>
    None = 0,
    /// <summary>
    /// Numbered on from None: A is 1, Z 26, Alpha0 27.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod, KeypadEnter,
    Plus, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Return, Space, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
