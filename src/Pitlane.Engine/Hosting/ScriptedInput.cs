using System.Numerics;

namespace Pitlane.Engine.Hosting;

/// <summary>
/// Input for headless runs: a held state that persists across frames, plus queued one-frame steps
/// (a tap is "press" on one frame and "release" on the next). Positions are y-up pixels.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<ScriptedInput>> _steps = new();
    private readonly HashSet<Key> _held = [];
    private int _buttons;
    private Vector2 _wheel;
    private string _typed = string.Empty;
    private string[] _dropped = [];

    public Vector2 PointerPosition { get; set; }

    public int QueuedSteps => _steps.Count;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void HoldButton(MouseButton button) => _buttons |= 1 << (int)button;

    public void ReleaseButton(MouseButton button) => _buttons &= ~(1 << (int)button);

    /// <summary>Wheel movement for the next frame only.</summary>
    public void Scroll(float notches) => _wheel += new Vector2(0, notches);

    /// <summary>Text typed on the next frame.</summary>
    public void Type(string text) => _typed += text;

    /// <summary>Drops files on the window in the next frame.</summary>
    public void DropFiles(params string[] paths) => _dropped = paths;

    /// <summary>Queues a step; each queued step takes one frame.</summary>
    public ScriptedInput Then(Action<ScriptedInput> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Key down on the next frame, up on the one after.</summary>
    public ScriptedInput PressKey(Key key) => Then(i => i.Hold(key)).Then(i => i.Release(key));

    /// <summary>Pointer to the position and press on one frame, release on the next.</summary>
    public ScriptedInput Tap(Vector2 position) =>
        Then(i =>
        {
            i.PointerPosition = position;
            i.HoldButton(MouseButton.Left);
        }).Then(i => i.ReleaseButton(MouseButton.Left));

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> steps to <paramref name="to"/>, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Then(i =>
        {
            i.PointerPosition = from;
            i.HoldButton(MouseButton.Left);
        });
        for (var f = 1; f <= frames; f++)
        {
            var p = Vector2.Lerp(from, to, f / (float)frames);
            Then(i => i.PointerPosition = p);
        }
        return Then(i => i.ReleaseButton(MouseButton.Left));
    }

    /// <summary>
    /// An emulated two-finger gesture around <paramref name="at"/>: the pinch key held (and the twist
    /// key for a twist), <paramref name="notchesPerFrame"/> of wheel on each of <paramref name="frames"/>
    /// frames, then the keys released, which ends the gesture.
    /// </summary>
    public ScriptedInput Pinch(Vector2 at, float notchesPerFrame, int frames, bool twist = false, Key pinchKey = Key.LeftControl, Key twistKey = Key.LeftAlt)
    {
        for (var f = 0; f < frames; f++)
        {
            var first = f == 0;
            Then(i =>
            {
                if (first)
                {
                    i.PointerPosition = at;
                    i.Hold(pinchKey);
                    if (twist)
                    {
                        i.Hold(twistKey);
                    }
                }
                i.Scroll(notchesPerFrame);
            });
        }
        return Then(i =>
        {
            i.Release(pinchKey);
            i.Release(twistKey);
        });
    }

    public void Poll(InputFrame frame)
    {
        if (_steps.Count > 0)
        {
            _steps.Dequeue()(this);
        }
        frame.Clear();
        foreach (var key in _held)
        {
            frame.SetKey(key, true);
        }
        frame.MouseButtons = _buttons;
        frame.PointerPosition = PointerPosition;
        frame.Wheel = _wheel;
        frame.TypedText = _typed;
        frame.DroppedFiles = _dropped;
        _wheel = Vector2.Zero;
        _typed = string.Empty;
        _dropped = [];
    }
}
