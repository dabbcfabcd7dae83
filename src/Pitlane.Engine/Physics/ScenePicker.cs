using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Physics;

/// <summary>
/// Turns touches on the 3D scene into press and tap calls on the object the camera's ray hits. A
/// touch that begins over the interface is no scene touch; one that moves past the drag threshold
/// or ends over another object is no tap. Runs the same in the window and headless.
/// </summary>
[ExecutionOrder(-100)]
public sealed class ScenePicker : Component
{
    private readonly Dictionary<int, Pressed> _pressed = [];
    private readonly HashSet<int> _seen = [];

    /// <summary>The camera whose rays pick; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public float MaxDistance { get; set; } = 1000f;

    /// <summary>How far (pixels) a touch may travel and still count as a tap.</summary>
    public float TapSlop => Math.Max(5f, 16f * Math.Max(SceneObject.Runtime.Input.Dpi, 1f) / 320f);

    private readonly record struct Pressed(SceneObject? Target, Vector2 Start, bool OverUi);

    /// <summary>The nearest hit under a screen point, or null.</summary>
    public RaycastHit? Pick(Vector2 screenPosition)
    {
        var camera = Camera ?? Camera.Main;
        if (camera is null)
        {
            return null;
        }
        var runtime = SceneObject.Runtime;
        var ray = camera.ScreenPointToRay(screenPosition, runtime.ScreenSpace);
        return PhysicsWorld.For(runtime).Raycast(ray, MaxDistance, LayerMask);
    }

    protected internal override void Update()
    {
        var runtime = SceneObject.Runtime;
        _seen.Clear();
        foreach (var touch in runtime.Input.Touches)
        {
            _seen.Add(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch);
                    break;
                case TouchPhase.Ended:
                    Release(touch);
                    break;
                case TouchPhase.Canceled:
                    _pressed.Remove(touch.FingerId);
                    break;
            }
        }
        foreach (var id in _pressed.Keys.Where(id => !_seen.Contains(id)).ToList())
        {
            _pressed.Remove(id);
        }
    }

    private void Press(Touch touch)
    {
        var overUi = UiSystem.For(SceneObject.Runtime).IsOverUi(touch.Position);
        var hit = overUi ? null : Pick(touch.Position);
        _pressed[touch.FingerId] = new Pressed(hit?.SceneObject, touch.Position, overUi);
        if (hit is { } h)
        {
            Send(h, new ScenePointer(touch.FingerId, touch.Position, h), tap: false);
        }
    }

    private void Release(Touch touch)
    {
        if (!_pressed.Remove(touch.FingerId, out var pressed) || pressed.OverUi || pressed.Target is null)
        {
            return;
        }
        if (Vector2.Distance(pressed.Start, touch.Position) > TapSlop)
        {
            return;
        }
        if (Pick(touch.Position) is { } hit && ReferenceEquals(hit.SceneObject, pressed.Target) && Objects.IsAlive(hit.SceneObject))
        {
            Send(hit, new ScenePointer(touch.FingerId, touch.Position, hit), tap: true);
        }
    }

    // The handlers of the nearest object, from the collider's object up, that has any.
    private static void Send(RaycastHit hit, ScenePointer pointer, bool tap)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var handlers = t.SceneObject.GetComponents<IScenePointerHandler>();
            if (handlers.Length == 0)
            {
                continue;
            }
            foreach (var handler in handlers)
            {
                if (handler is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }
                if (tap)
                {
                    handler.OnSceneTap(pointer);
                }
                else
                {
                    handler.OnScenePress(pointer);
                }
            }
            return;
        }
    }
}
