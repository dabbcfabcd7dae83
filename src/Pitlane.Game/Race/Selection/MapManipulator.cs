using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// Turns the world map's globe camera: the camera sits on an orbit pivot whose angles (x the tilt,
/// y the turn, degrees) are its place around the globe. Dragging turns it, the wheel and a pinch
/// zoom (the field of view between two limits), and tapping a pin turns it towards the pin.
/// </summary>
public sealed class MapManipulator : Component
{
    public float speed = 40f;
    public float zoomSpeed = 6f;
    public bool horizontalRotate = true;
    public bool verticalRotate = true;
    public float minZoom = 15f;
    public float maxZoom = 40f;
    public Camera? ACamera;
    public Vector2 centerScreen;
    public bool worldRotationAnimation;
    public float targetPositionHorizontal;
    public float targetPositionVertical;
    public float animationSpeed = 1.25f;
    public Vector3 cameraPosition;
    public float distance = 420f;

    private Vector2 m_lastPointer;
    private bool m_dragging;

    public static MapManipulator? Instance => Objects.FindFirst<MapManipulator>() is { } map && Objects.IsAlive(map) ? map : null;

    public bool IsInteractive { get; set; } = true;

    public bool HidePinInfo { get; set; }

    public int LastOpenedPin { get; set; } = -1;

    public float FieldOfView => ACamera?.FieldOfView ?? 30f;

    /// <summary>The globe turn opposite an anchor's turn angle: where the camera must be to face it.</summary>
    public static float ConvertHorizontalRacePosition(float worldPos) => worldPos < 180f ? worldPos + 180f : worldPos - 180f;

    public static float ConvertVerticalRacePosition(float worldPos) => worldPos > 180f ? 360f - worldPos : worldPos;

    public static float CalculateMinVerticalLimit(float fov) => -MathF.Abs(30f - (850f / fov));

    public static float CalculateMaxVerticalLimit(float fov) => 800f / fov > 15f ? (800f / fov) - 15f : (800f / fov) + 345f;

    public static float ClampVerticalPosition(float worldPos, float fov) =>
        worldPos < 180f ? MathF.Min(worldPos, -CalculateMinVerticalLimit(fov)) : MathF.Max(worldPos, 360f - CalculateMaxVerticalLimit(fov));

    public static float NormalizeAngle(float angle)
    {
        while (angle > 360f)
        {
            angle -= 360f;
        }

        while (angle < 0f)
        {
            angle += 360f;
        }

        return angle;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        static float Signed(float a)
        {
            a = NormalizeAngle(a);
            return a > 180f ? a - 360f : a;
        }

        return Math.Clamp(Signed(angle), Signed(min), Signed(max));
    }

    /// <summary>Whether a globe position (converted turn and tilt) lies in the camera's visible band around its turn.</summary>
    public static bool IsInFieldView(float pivotY, float fov, float horizontalPosition, float verticalPosition)
    {
        var w = ((verticalPosition / 75f) + 1f) * fov;
        var upper = NormalizeAngle(pivotY + w);
        var lower = NormalizeAngle(pivotY - w);
        return (lower < upper && lower < horizontalPosition && horizontalPosition < upper)
            || (upper < lower && (horizontalPosition < upper || horizontalPosition > lower));
    }

    public static bool IsInLeftHalf(float pivotY, float position)
    {
        var opposite = NormalizeAngle(pivotY + 180f);
        return opposite >= 180f ? pivotY < position && position < opposite : position > pivotY || position < opposite;
    }

    public static bool IsInRightHalf(float pivotY, float position)
    {
        var opposite = NormalizeAngle(pivotY + 180f);
        return opposite < 180f ? opposite < position && position < pivotY : position < pivotY || position > opposite;
    }

    /// <summary>The drag speed scale: the screen width compared with 1440 pixels, as a fraction.</summary>
    public static float DragFactor(int screenWidth) => screenWidth <= 0 ? 1f : 1440f / screenWidth;

    /// <summary>One animation step of the turn towards the target: +speed, -speed or 0 when within 2 degrees.</summary>
    public static float HorizontalStep(float y, float target, float step)
    {
        if (MathF.Abs(y - target) <= 2f)
        {
            return 0f;
        }

        var down = y > target ? y - target : 360f - target + y;
        var up = target < y ? target + 360f - y : target - y;
        return down > up ? step : -step;
    }

    public static float VerticalStep(float x, float target, float step)
    {
        if (MathF.Abs(x - target) <= 2f)
        {
            return 0f;
        }

        if (target > 180f)
        {
            return x > 180f && x < target ? step : -step;
        }

        return x >= 180f || x <= target ? step : -step;
    }

    public void CalculateTargetPosition(Vector2 anchorAngles)
    {
        targetPositionHorizontal = ConvertHorizontalRacePosition(anchorAngles.Y);
        targetPositionVertical = ClampVerticalPosition(anchorAngles.X, FieldOfView);
    }

    public void StartRotationAnimation(Vector2 anchorAngles)
    {
        CalculateTargetPosition(anchorAngles);
        worldRotationAnimation = true;
    }

    /// <summary>Faces a pin at once from a quarter turn away and animates the rest; the pivot takes (0, target - 90).</summary>
    public void StartupRotationAnimation(Vector2 anchorAngles)
    {
        CalculateTargetPosition(anchorAngles);
        var start = targetPositionHorizontal - 90f;
        cameraPosition = new Vector3(0f, start < 0f ? targetPositionHorizontal + 270f : start, cameraPosition.Z);
        Apply();
        worldRotationAnimation = true;
    }

    /// <summary>The blur of the map behind the race list: the globe dims while it is shown.</summary>
    public void ToggleBlur(bool blurOn)
    {
        if (ACamera is not null)
        {
            ACamera.ClearColor = blurOn ? Palette.Background : Color.Lerp(Palette.Background, Palette.Secondary, 0.25f);
        }
    }

    /// <summary>One frame of the turn animation.</summary>
    public void AnimateStep()
    {
        var y = NormalizeAngle(cameraPosition.Y);
        var x = NormalizeAngle(cameraPosition.X);
        cameraPosition.Y = NormalizeAngle(cameraPosition.Y + HorizontalStep(y, targetPositionHorizontal, animationSpeed));
        cameraPosition.X = NormalizeAngle(cameraPosition.X + VerticalStep(x, targetPositionVertical, animationSpeed));
        Apply();
        worldRotationAnimation = MathF.Abs(NormalizeAngle(cameraPosition.Y) - targetPositionHorizontal) > 2f || MathF.Abs(NormalizeAngle(cameraPosition.X) - targetPositionVertical) > 2f;
    }

    /// <summary>Places the camera around the globe's centre by the pivot angles.</summary>
    public void Apply()
    {
        if (ACamera is null)
        {
            return;
        }

        var rotation = CameraRotation(cameraPosition);
        ACamera.Transform.Position = Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        ACamera.Transform.Rotation = rotation;
    }

    /// <summary>
    /// The pivot's turn after a horizontal drag of <paramref name="dragX"/> degrees: a drag to the right
    /// turns it back, bringing the western side to the middle, so the globe follows the finger.
    /// </summary>
    public static float DraggedTurn(float turn, float dragX) => NormalizeAngle(turn - dragX);

    /// <summary>
    /// The camera's rotation for pivot angles (tilt x, turn y), looking at the globe's centre; the
    /// turn goes the way of the globe's anchors (<see cref="GlobeBuilder.AnchorPoint"/>).
    /// </summary>
    public static Quaternion CameraRotation(Vector3 pivot) => GlobeBuilder.Rotation(pivot.X, -pivot.Y);

    protected override void Start()
    {
        centerScreen = new Vector2(Screen.Width / 2, Screen.Height / 2);
        speed *= DragFactor(Screen.Width);
        Apply();
    }

    protected override void Update()
    {
        // The race choice opens over the map and covers it whole: the globe waits, undrawn, and
        // turns to today's race when the choice is put away.
        var shown = UIService.Instance?.currentPanelIndex == (int)PanelTag.WORLDMAP
            && ActivitiesService.Instance.raceChoicePanel is not { SceneObject.ActiveInHierarchy: true };
        if (ACamera is not null && ACamera.Enabled != shown)
        {
            ACamera.Enabled = shown;
            if (shown && RacePinManager.Instance is { } pins)
            {
                var today = pins.Races.FirstOrDefault(p => pins.schedule.RaceAvailable(p.RaceId)) ?? pins.Races.FirstOrDefault();
                if (today is not null)
                {
                    StartupRotationAnimation(today.Angles);
                }
            }
        }

        if (!shown)
        {
            return;
        }

        if (worldRotationAnimation)
        {
            AnimateStep();
            return;
        }

        if (!IsInteractive || ACamera is null)
        {
            return;
        }

        var wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f)
        {
            ACamera.FieldOfView = Math.Clamp(ACamera.FieldOfView - (2f * wheel * zoomSpeed * Time.DeltaTime * 10f), minZoom, maxZoom);
        }

        if (Input.TouchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            var previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            var current = Vector2.Distance(a.Position, b.Position);
            ACamera.FieldOfView = Math.Clamp(ACamera.FieldOfView + ((previous - current) * zoomSpeed * Time.DeltaTime), minZoom, maxZoom);
            return;
        }

        // A drag that starts on the globe (not on a control) turns it.
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            m_dragging = Engine.Ui.EventSystem.Current?.IsPointerOverUi() != true;
            m_lastPointer = pointer;
        }

        if (Input.GetMouseButtonUp(0))
        {
            m_dragging = false;
        }

        if (m_dragging && Input.GetMouseButton(0))
        {
            var delta = (pointer - m_lastPointer) / MathF.Max(1f, Screen.Height) * speed;
            m_lastPointer = pointer;
            if (verticalRotate)
            {
                cameraPosition.X = ClampAngle(cameraPosition.X - delta.Y, CalculateMinVerticalLimit(ACamera.FieldOfView), CalculateMaxVerticalLimit(ACamera.FieldOfView));
            }

            if (horizontalRotate)
            {
                cameraPosition.Y = DraggedTurn(cameraPosition.Y, delta.X);
            }

            Apply();
        }
    }
}
