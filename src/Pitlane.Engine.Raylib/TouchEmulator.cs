using System.Numerics;

namespace Pitlane.Engine.Raylib;

public enum EmulatedPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
}

/// <summary>One finger as the game sees it: canvas pixels, y-up.</summary>
public readonly record struct EmulatedTouch(int Id, EmulatedPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>
/// Touches from a mouse. The left button is one finger. Holding the pinch key (or the twist key)
/// and turning the wheel puts two fingers either side of the pointer: each wheel notch spreads or
/// closes them (pinch) or turns them about the pointer (twist), so two-finger gestures can be
/// tried on a desktop. Releasing the key lifts both fingers.
/// </summary>
public sealed class TouchEmulator
{
    /// <summary>Distance between the two fingers when a gesture begins, in canvas pixels.</summary>
    public const float StartSpread = 200f;

    public const float SpreadPerNotch = 1.1f;

    public const float MinSpread = 10f;

    public static readonly float TwistPerNotch = MathF.PI / 18f;

    private readonly List<EmulatedTouch> _touches = new(2);
    private Vector2? _mouseTouch;
    private bool _gesture;
    private float _spread = StartSpread;
    private float _angle;
    private Vector2 _first;
    private Vector2 _second;

    public IReadOnlyList<EmulatedTouch> Touches => _touches;

    /// <summary>Advances one frame from the mouse and key state; <see cref="Touches"/> then holds this frame's fingers.</summary>
    public void Update(Vector2 pointer, bool buttonDown, float wheel, bool pinchHeld, bool twistHeld)
    {
        _touches.Clear();
        var modifierHeld = pinchHeld || twistHeld;

        if (_gesture)
        {
            if (!modifierHeld)
            {
                _gesture = false;
                _touches.Add(new EmulatedTouch(0, EmulatedPhase.Ended, _first, Vector2.Zero));
                _touches.Add(new EmulatedTouch(1, EmulatedPhase.Ended, _second, Vector2.Zero));
                return;
            }
            ApplyWheel(wheel, pinchHeld);
            var (first, second) = Fingers(pointer);
            _touches.Add(Step(0, _first, first));
            _touches.Add(Step(1, _second, second));
            (_first, _second) = (first, second);
            return;
        }

        if (modifierHeld && wheel != 0f)
        {
            if (_mouseTouch is { } held)
            {
                // The finger on the glass lifts before two new ones land, so no id is reused within a frame.
                _mouseTouch = null;
                _touches.Add(new EmulatedTouch(0, EmulatedPhase.Ended, held, Vector2.Zero));
                return;
            }
            _gesture = true;
            _spread = StartSpread;
            _angle = 0f;
            ApplyWheel(wheel, pinchHeld);
            (_first, _second) = Fingers(pointer);
            _touches.Add(new EmulatedTouch(0, EmulatedPhase.Began, _first, Vector2.Zero));
            _touches.Add(new EmulatedTouch(1, EmulatedPhase.Began, _second, Vector2.Zero));
            return;
        }

        if (buttonDown)
        {
            _touches.Add(_mouseTouch is { } previous
                ? Step(0, previous, pointer)
                : new EmulatedTouch(0, EmulatedPhase.Began, pointer, Vector2.Zero));
            _mouseTouch = pointer;
        }
        else if (_mouseTouch is { } released)
        {
            _touches.Add(new EmulatedTouch(0, EmulatedPhase.Ended, pointer, pointer - released));
            _mouseTouch = null;
        }
    }

    private void ApplyWheel(float wheel, bool pinch)
    {
        if (pinch)
        {
            _spread = MathF.Max(MinSpread, _spread * MathF.Pow(SpreadPerNotch, wheel));
        }
        else
        {
            _angle += wheel * TwistPerNotch;
        }
    }

    private (Vector2 First, Vector2 Second) Fingers(Vector2 centre)
    {
        var half = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * (_spread / 2f);
        return (centre - half, centre + half);
    }

    private static EmulatedTouch Step(int id, Vector2 from, Vector2 to) =>
        new(id, from == to ? EmulatedPhase.Stationary : EmulatedPhase.Moved, to, to - from);
}
