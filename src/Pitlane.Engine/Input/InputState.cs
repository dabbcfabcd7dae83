using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The input of the current frame, built from the host's raw state: key and button presses and
/// releases, the wheel, and touches. The left mouse button acts as the first touch. Holding
/// <see cref="PinchModifier"/> while turning the wheel emulates a two-finger pinch around the
/// pointer; with <see cref="TwistModifier"/> held as well the wheel twists the two fingers instead.
/// </summary>
public sealed class InputState
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly InputFrame _frame = new();
    private readonly bool[] _held = new bool[InputFrame.KeyCapacity];
    private readonly bool[] _previous = new bool[InputFrame.KeyCapacity];
    private readonly Touch[] _touches = new Touch[2];
    private int _buttons;
    private int _previousButtons;
    private int _touchCount;
    private bool _pointerTouching;
    private Vector2 _lastPointer;
    private bool _pinching;
    private bool _pinchEnding;
    private float _pinchRadius;
    private float _pinchAngle;
    private Vector2 _pinchCentre;
    private Vector2 _pinchA;
    private Vector2 _pinchB;

    /// <summary>Key that turns the wheel into a pinch.</summary>
    public Key PinchModifier { get; set; } = Key.LeftControl;

    /// <summary>Key that, with the pinch key, turns the wheel into a twist.</summary>
    public Key TwistModifier { get; set; } = Key.LeftAlt;

    /// <summary>Finger distance from the pointer when an emulated pinch begins, in pixels.</summary>
    public float PinchStartRadius { get; set; } = 100f;

    /// <summary>Relative change of the finger distance per wheel notch.</summary>
    public float PinchPerNotch { get; set; } = 0.1f;

    /// <summary>Twist per wheel notch, degrees.</summary>
    public float TwistPerNotch { get; set; } = 10f;

    /// <summary>When false only the first touch is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public float Dpi { get; internal set; } = 96f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string InputString { get; private set; } = string.Empty;

    /// <summary>Paths of the files the player dropped on the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = [];

    public int TouchCount => _touchCount;

    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => Index(key) is var i and >= 0 && _held[i];

    public bool GetKeyDown(Key key) => Index(key) is var i and >= 0 && _held[i] && !_previous[i];

    public bool GetKeyUp(Key key) => Index(key) is var i and >= 0 && !_held[i] && _previous[i];

    public bool AnyKey => Array.IndexOf(_held, true) >= 0 || _buttons != 0;

    public bool GetMouseButton(int button) => (_buttons & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button) => (_buttons & (1 << button)) != 0 && (_previousButtons & (1 << button)) == 0;

    public bool GetMouseButtonUp(int button) => (_buttons & (1 << button)) == 0 && (_previousButtons & (1 << button)) != 0;

    /// <summary>Reads the host and works out this frame's presses, releases and touches.</summary>
    internal void BeginFrame(IInputSource? source, float dpi)
    {
        Dpi = dpi;
        Array.Copy(_held, _previous, InputFrame.KeyCapacity);
        _previousButtons = _buttons;
        _frame.Wheel = Vector2.Zero;
        _frame.TypedText = string.Empty;
        _frame.DroppedFiles = [];
        _frame.MouseButtonPresses = 0;
        source?.Poll(_frame);
        _frame.CopyKeysTo(_held);
        // A button pressed and let go between two polls counts as held for this one frame, so it is
        // pressed now and released on the next frame like any click. One that was already held
        // last frame is not prolonged.
        _buttons = _frame.MouseButtons | (_frame.MouseButtonPresses & ~_previousButtons);
        MousePosition = _frame.PointerPosition;
        MouseScrollDelta = _frame.Wheel;
        InputString = _frame.TypedText;
        DroppedFiles = _frame.DroppedFiles;
        UpdateTouches();
        _lastPointer = MousePosition;
    }

    private void UpdateTouches()
    {
        _touchCount = 0;
        if (MultiTouchEnabled && UpdatePinch())
        {
            return;
        }
        var down = GetMouseButton((int)MouseButton.Left);
        var delta = MousePosition - _lastPointer;
        if (down)
        {
            var phase = !_pointerTouching ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[_touchCount++] = new Touch(0, phase, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta);
            _pointerTouching = true;
        }
        else if (_pointerTouching)
        {
            _touches[_touchCount++] = new Touch(0, TouchPhase.Ended, MousePosition, delta);
            _pointerTouching = false;
        }
    }

    private bool UpdatePinch()
    {
        if (_pinchEnding)
        {
            _pinchEnding = false;
            _pinching = false;
        }
        var modifier = GetKey(PinchModifier);
        var notches = MouseScrollDelta.Y;
        if (!_pinching)
        {
            if (!modifier || notches == 0f)
            {
                return false;
            }
            _pinching = true;
            _pointerTouching = false;
            _pinchCentre = MousePosition;
            _pinchRadius = PinchStartRadius;
            _pinchAngle = 0f;
            PlaceFingers(out _pinchA, out _pinchB);
            _touches[0] = new Touch(0, TouchPhase.Began, _pinchA, Vector2.Zero);
            _touches[1] = new Touch(1, TouchPhase.Began, _pinchB, Vector2.Zero);
            _touchCount = 2;
            return true;
        }
        if (!modifier)
        {
            _touches[0] = new Touch(0, TouchPhase.Ended, _pinchA, Vector2.Zero);
            _touches[1] = new Touch(1, TouchPhase.Ended, _pinchB, Vector2.Zero);
            _touchCount = 2;
            _pinchEnding = true;
            return true;
        }
        var phase = TouchPhase.Stationary;
        if (notches != 0f)
        {
            if (GetKey(TwistModifier))
            {
                _pinchAngle += notches * TwistPerNotch * DegToRad;
            }
            else
            {
                _pinchRadius = Math.Max(1f, _pinchRadius * (1f + (notches * PinchPerNotch)));
            }
            phase = TouchPhase.Moved;
        }
        PlaceFingers(out var a, out var b);
        _touches[0] = new Touch(0, phase, a, a - _pinchA);
        _touches[1] = new Touch(1, phase, b, b - _pinchB);
        _pinchA = a;
        _pinchB = b;
        _touchCount = 2;
        return true;
    }

    private void PlaceFingers(out Vector2 a, out Vector2 b)
    {
        var offset = new Vector2(MathF.Cos(_pinchAngle), MathF.Sin(_pinchAngle)) * _pinchRadius;
        a = _pinchCentre - offset;
        b = _pinchCentre + offset;
    }

    private static int Index(Key key) => (int)key is > 0 and < InputFrame.KeyCapacity ? (int)key : -1;
}
