using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The raw device state a host reports once per frame: what is held now, the pointer in y-up pixels,
/// and the wheel movement since the last frame. Presses and releases are worked out by the engine.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCapacity = 256;

    private readonly bool[] _keys = new bool[KeyCapacity];

    /// <summary>Pointer position in window pixels, y-up, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Bit i set while mouse button i is held.</summary>
    public int MouseButtons { get; set; }

    /// <summary>
    /// Bit i set when mouse button i went down since the last poll, even if it was let go again
    /// before the poll: a quick click or a touchpad tap then still reaches the game.
    /// </summary>
    public int MouseButtonPresses { get; set; }

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles { get; set; } = [];

    public bool IsHeld(Key key) => (int)key is > 0 and < KeyCapacity && _keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((int)key is > 0 and < KeyCapacity)
        {
            _keys[(int)key] = held;
        }
    }

    public bool IsButtonHeld(MouseButton button) => (MouseButtons & (1 << (int)button)) != 0;

    public void SetButton(MouseButton button, bool held) =>
        MouseButtons = held ? MouseButtons | (1 << (int)button) : MouseButtons & ~(1 << (int)button);

    /// <summary>Notes that <paramref name="button"/> went down since the last poll, whether or not it is still held.</summary>
    public void NotePress(MouseButton button) => MouseButtonPresses |= 1 << (int)button;

    /// <summary>Everything released, wheel and text cleared; the pointer stays where it was.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        MouseButtons = 0;
        MouseButtonPresses = 0;
        Wheel = Vector2.Zero;
        TypedText = string.Empty;
        DroppedFiles = [];
    }

    internal void CopyKeysTo(bool[] target) => Array.Copy(_keys, target, KeyCapacity);
}
