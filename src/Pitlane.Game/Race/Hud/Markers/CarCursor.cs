using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The cursor over a car: it glides to the car's screen point, critically damped, higher as the car is farther.</summary>
public sealed class CarCursor : Component
{
    public RectTransform? cursor;
    public float yOffset = 100f;
    public float distMin = -80f;
    public float distMax = 250f;
    public float smoothTime = 0.03f;
    public bool displayPanel;
    public Vector2 currentVelocity;
    public float canvasWidth = Engine.ScreenSpace.ReferenceWidth;
    public float canvasHeight = Engine.ScreenSpace.ReferenceHeight;

    /// <summary>A world point's viewport position (0..1, z its depth in front of the camera).</summary>
    public Func<Vector3, Vector3>? Viewport { get; set; }

    public void Enable(bool value) => displayPanel = value;

    /// <summary>Follows the car's point for one frame of <paramref name="delta"/> seconds.</summary>
    public void UpdatePosition(Vector3 carPos, float delta)
    {
        if (cursor is null)
        {
            return;
        }

        if (Viewport is not { } project || !displayPanel || project(carPos) is not { Z: > 0f } v)
        {
            cursor.SceneObject.SetActive(false);
            return;
        }

        cursor.SceneObject.SetActive(true);
        var t = Math.Clamp((v.Z - distMin) / (distMax - distMin), 0f, 1f);
        var target = new Vector2(v.X * canvasWidth, (t * yOffset) + (v.Y * canvasHeight));
        cursor.AnchoredPosition = SmoothDamp(cursor.AnchoredPosition, target, ref currentVelocity, smoothTime, delta);
    }

    /// <summary>A critically damped step towards the target, the velocity kept between frames.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float delta)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * delta;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * delta;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector2.Zero;
        }

        return result;
    }
}
