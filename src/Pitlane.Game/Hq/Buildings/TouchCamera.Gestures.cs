using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The buildings view's gestures: one finger pans once it has moved 10 pixels, the wheel and a
/// pinch move the camera along its view, a twist turns it about the building in the middle of the
/// view within a range around its start. Touches begun on the interface move nothing. At start the
/// gestures wait while the camera settles into the buildings view's place.
/// </summary>
public sealed partial class TouchCamera
{
    public const float PerspectivePanThreshold = 10f;
    public const float OrthographicPanThreshold = 15f;
    public const float NoAngle = -3.4028235e38f;

    public bool enableZoom = true;
    public bool enableRotation = true;
    public bool enableMove = true;
    public bool isInteractive = true;
    public bool m_Clamp;
    public float minxClamp = -40f;
    public float maxxClamp = 40f;
    public float minyClamp = 20f;
    public float maxyClamp = 90f;
    public float minzClamp = -60f;
    public float maxzClamp = 30f;
    public float perspectiveZoomSpeed = 5f;
    public float touchZoomSpeedFactor = 0.5f;
    public float m_rotationSensibility = 1f;
    public float m_rotationRange = 90f;
    public float startEulerAngleY;
    public Vector2 newTouchPosition;
    public Vector2 oldTouchPosition;
    public float startAngle = NoAngle;
    public float previousAngle;
    public float initialLerpSpeed = 2f;
    public float initialWaitTime = 1f;
    public float animationTime = 2f;
    public Vector3 startPosition;

    /// <summary>The box follows the plaza (fitted each time the view arrives over it) instead of the values set here.</summary>
    public bool fitClampToPlaza;

    private bool _startTaken;
    private bool m_boxFitted;
    private Vector3 m_framing;
    private (int Width, int Height) m_window;
    private (Vector3 Position, Vector3 Target) m_overview;
    private float _intro = -1f;
    private bool _fromUi;

    /// <summary>Whether the buildings view is the page shown (the other pages have cameras of their own).</summary>
    public Func<bool>? OnBuildingsPage { get; set; }

    /// <summary>The camera's yaw now, in degrees.</summary>
    public float Yaw => Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        if (!_startTaken)
        {
            _startTaken = true;
            startEulerAngleY = Yaw;
            // The camera starts at the main view, which is not the buildings view's place: it settles there.
            startPosition = FacilitiesPose().Position;
            isInteractive = false;
            _intro = 0f;
        }

        if (_intro >= 0f)
        {
            StartAnimation(Time.DeltaTime);
        }

        RefitAfterResize();

        if (!isInteractive || Camera is not { Enabled: true } camera || !(OnBuildingsPage?.Invoke() ?? DefaultPage()))
        {
            m_boxFitted = false;
            ForgetPress();
            return;
        }

        if (m_Clamp && Shell.UIService.Instance is { canDrag: false })
        {
            ForgetPress();
            return;
        }

        if (m_Clamp && fitClampToPlaza)
        {
            if (!m_boxFitted)
            {
                m_boxFitted = true;
                m_framing = FacilitiesPose().Position;
            }
            FitClampToPlaza(m_framing, Transform.LocalPosition.Y);
        }

        var input = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
        if ((Input.TouchCount > 0 && input.Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0))
        {
            _fromUi = EventSystem.Current?.IsPointerOverUi() ?? false;
        }

        if (_fromUi)
        {
            if (Input.TouchCount == 0 && !Input.GetMouseButton(0))
            {
                _fromUi = false;
            }

            return;
        }

        // A wheel turned over the interface (the tab bar, a panel) is the interface's, not the camera's.
        if (Input.TouchCount < 2 && Input.MouseScrollDelta.Y != 0f && enableZoom && !(EventSystem.Current?.IsPointerOverUi() ?? false))
        {
            Transform.Position += Transform.Forward * (Input.MouseScrollDelta.Y * perspectiveZoomSpeed);
        }

        if (Input.TouchCount <= 1)
        {
            startAngle = NoAngle;
        }

        if (Input.TouchCount == 2)
        {
            TwoFingers(Input.GetTouch(0), Input.GetTouch(1));
        }
        else if (!Input.GetMouseButton(0) && Input.TouchCount == 0)
        {
            newTouchPosition = Vector2.Zero;
            oldTouchPosition = Vector2.Zero;
        }
        else if (enableMove)
        {
            var current = Input.TouchCount > 0 ? input.Position : Input.MousePosition;
            if (!Pan(current, camera))
            {
                return;
            }
        }

        if (m_Clamp)
        {
            var clamped = Vector3.Clamp(Transform.LocalPosition, new Vector3(minxClamp, minyClamp, minzClamp), new Vector3(maxxClamp, maxyClamp, maxzClamp));
            var eased = Vector3.Lerp(Transform.LocalPosition, clamped, 0.3f);
            Transform.LocalPosition = eased with { Y = clamped.Y };
        }
    }

    // While the gestures rest (a screen over the plaza, the camera off) no press is followed: the
    // finger that taps that screen away must not pan from where the plaza last saw a finger, and a
    // press still down when the gestures come back belongs to what was on top.
    private void ForgetPress()
    {
        newTouchPosition = Vector2.Zero;
        oldTouchPosition = Vector2.Zero;
        _fromUi = Input.TouchCount > 0 || Input.GetMouseButton(0);
    }

    // After the wait the camera eases toward its start place (only while the buildings view is
    // shown, no glide moves it and no building is entered); the gestures come once the animation time is over.
    private void StartAnimation(float dt)
    {
        _intro += dt;
        if (_intro > initialWaitTime && (OnBuildingsPage?.Invoke() ?? DefaultPage()) && AtStartPlace())
        {
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, startPosition, Math.Clamp(Time.FixedDeltaTime * initialLerpSpeed, 0f, 1f));
        }

        if (_intro >= initialWaitTime + animationTime)
        {
            _intro = -1f;
            isInteractive = true;
        }
    }

    // One finger: no move until it has left the anchor by the threshold; then the camera follows it over the ground.
    private bool Pan(Vector2 current, Camera camera)
    {
        if (newTouchPosition == Vector2.Zero)
        {
            newTouchPosition = current;
        }

        var delta = newTouchPosition - current;
        // Window rows count downwards; the camera's up is up: a finger moving up carries the ground up.
        delta.Y = -delta.Y;
        if (delta.Length() < (camera.Projection == Projection.Orthographic ? OrthographicPanThreshold : PerspectivePanThreshold))
        {
            return false;
        }

        if (camera.Projection == Projection.Orthographic)
        {
            var screen = SceneObject.Runtime.ScreenSpace;
            var scale = camera.OrthographicSize / Math.Max(1, screen.WindowHeight) * 2f;
            Transform.LocalPosition += Transform.TransformDirection(new Vector3(delta.X * scale, delta.Y * scale, 0f));
        }
        else
        {
            if (m_Clamp && minyClamp > 0f)
            {
                delta *= Transform.Position.Y * 0.5f / minyClamp;
            }

            var target = Transform.Position + Transform.TransformDirection(new Vector3(delta.X, delta.Y, 0f));
            Transform.Position = Vector3.Lerp(Transform.Position, new Vector3(target.X, Transform.Position.Y, target.Z), 0.1f);
        }

        oldTouchPosition = newTouchPosition;
        newTouchPosition = current;
        return true;
    }

    private void TwoFingers(Touch first, Touch second)
    {
        if (enableZoom)
        {
            var before = Vector2.Distance(first.Position - first.DeltaPosition, second.Position - second.DeltaPosition);
            var now = Vector2.Distance(first.Position, second.Position);
            Transform.Position += Transform.Forward * ((before - now) * perspectiveZoomSpeed * touchZoomSpeedFactor * 0.01f);
        }

        if (!enableRotation)
        {
            return;
        }

        var a = CurrentAngle(first.Position, second.Position);
        if (startAngle == NoAngle)
        {
            startAngle = a;
            previousAngle = a;
            return;
        }

        var step = DifferenceBetweenAngles(a, previousAngle);
        var offset = DifferenceBetweenAngles(Yaw, startEulerAngleY);
        if ((step > 0f && offset > m_rotationRange / 2f) || (step < 0f && offset < -m_rotationRange / 2f))
        {
            Log.Info("Blocking rotation");
            return;
        }

        var camera = Camera!;
        var screen = SceneObject.Runtime.ScreenSpace;
        var ray = camera.ScreenPointToRay(new Vector2(screen.WindowWidth * 0.5f, screen.WindowHeight * 0.5f), screen);
        var pivot = PhysicsWorld.For(SceneObject.Runtime).Raycast(ray, 256f, Physics.DefaultRaycastLayers) is { } hit ? hit.Transform.Position : Vector3.Zero;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * m_rotationSensibility * MathF.PI / 180f);
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.Rotation = turn * Transform.Rotation;
        previousAngle = a;
    }

    /// <summary>
    /// The box the camera is kept in over the plaza at a height: as close as the view of one
    /// building, as far as a little beyond the framing of them all, and no further aside or along
    /// than keeps the middle of the picture over the plots.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) PlazaBox(Vector3 framing, float height)
    {
        var min = new Vector3(float.MaxValue, 0f, float.MaxValue);
        var max = new Vector3(float.MinValue, 0f, float.MinValue);
        foreach (var p in PlotCorners())
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var low = BuildingPose(Vector3.Zero).Position.Y;
        var high = Math.Max(framing.Y * 1.15f, low + 1f);
        // The point under the middle of the picture lies this far ahead of the camera per unit of height.
        var ahead = Math.Clamp(height, low, high) * (ViewDirection.Z / -ViewDirection.Y);
        return (new Vector3(min.X, low, min.Z - ahead), new Vector3(max.X, high, max.Z - ahead));
    }

    public void FitClampToPlaza(Vector3 framing, float height)
    {
        var (min, max) = PlazaBox(framing, height);
        (minxClamp, minyClamp, minzClamp) = (min.X, min.Y, min.Z);
        (maxxClamp, maxyClamp, maxzClamp) = (max.X, max.Y, max.Z);
    }

    /// <summary>The angle in degrees of the line through two touches.</summary>
    public static float CurrentAngle(Vector2 touch0, Vector2 touch1) => MathF.Atan2(touch0.Y - touch1.Y, touch0.X - touch1.X) * 180f / MathF.PI;

    /// <summary>The signed difference of two angles in degrees, in -180..180.</summary>
    public static float DifferenceBetweenAngles(float angle1, float angle2)
    {
        var d = (angle1 - angle2) * MathF.PI / 180f;
        return MathF.Atan2(MathF.Sin(d), MathF.Cos(d)) * 180f / MathF.PI;
    }

    // The view is meant to be at the buildings view's place (not zoomed on one building).
    private bool AtStartPlace() =>
        SceneObject.GetComponent<HeadquartersViewCamera>() is not { } view || Vector3.Distance(view.Pose.Position, startPosition) < 0.01f;

    /// <summary>
    /// The overview is framed for the window's shape: a window resized while the plaza is shown
    /// from above glides to the framing of the new shape, and the pan limits follow it. A close look
    /// at one building stays where it is; the overview is framed afresh when the player comes back.
    /// </summary>
    private void RefitAfterResize()
    {
        var screen = SceneObject.Runtime.ScreenSpace;
        var window = (screen.WindowWidth, screen.WindowHeight);
        if (window == m_window)
        {
            return;
        }

        var framedBefore = m_window != default;
        m_window = window;
        m_boxFitted = false;
        if (framedBefore && SceneObject.GetComponent<HeadquartersViewCamera>() is { } view && view.Pose == m_overview
            && (OnBuildingsPage?.Invoke() ?? DefaultPage()))
        {
            CenterOnBuildings();
        }
    }

    private bool DefaultPage() =>
        SceneObject.GetComponent<HeadquartersViewCamera>() is not { } view || (view.Pose != HeadquartersViewCamera.Main && view.Pose != HeadquartersViewCamera.Garage && !view.IsGliding);
}
