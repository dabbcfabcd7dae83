/*
 * Builds single scene objects in code: each builder makes a new SceneObject, attaches and fills
 * its components, and returns the result for the caller to adjust further. No state is kept
 * between calls. The centring methods need a current EngineRuntime, since they measure text with
 * the host's graphics, and Centre must be called again whenever a centred label's text or size
 * changes.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Scenes;

/// <summary>Small builders the placeholder scenes share: cameras, lights, shapes, panels and text.</summary>
public static class SceneKit
{
    public static Camera Camera(string name, Vector3 position, Vector3 lookAt, Color clearColor, float fieldOfView = 60f)
    {
        // The type is written with its namespace because plain Camera would name this method here.
        // Each camera made this way carries the main camera tag.
        var obj = new SceneObject(name) { Tag = Engine.Rendering.Camera.MainCameraTag };
        obj.Transform.Position = position;
        // Aims from where the transform stands, so the position has to be set first.
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = clearColor;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    public static Light Sun(Vector3 direction, Color color, float intensity = 1f)
    {
        var obj = new SceneObject("Sun");
        // Only the direction counts, not its length: (0.4, -1, 0.6) becomes about (0.32, -0.81,
        // 0.49). A zero vector would normalise to NaN, so it must not be passed.
        obj.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var light = obj.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    public static SceneObject Shape(string name, Mesh mesh, Color color, Vector3 position, float yawDegrees = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        // Each shape gets a material of its own, so recolouring one leaves the others alone.
        obj.AddComponent<MeshRenderer>().Material = new Material(name, color);
        return obj;
    }

    /// <summary>A rectangle in reference units (1126 wide, y-up).</summary>
    public static OverlayQuad Panel(string name, Rect rect, Color color, int sortOrder = 0)
    {
        var quad = new SceneObject(name).AddComponent<OverlayQuad>();
        quad.Rect = rect;
        quad.Color = color;
        quad.SortOrder = sortOrder;
        return quad;
    }

    /// <summary>One line of text centred across the reference width, its baseline box starting at <paramref name="bottom"/>.</summary>
    public static OverlayText CentredText(string name, string text, float bottom, float size, Color color, int sortOrder = 1)
    {
        var runtime = EngineRuntime.RequireCurrent();
        var scale = runtime.ScreenSpace.Scale;
        // Measures at the real pixel size, then divides back to reference units. At scale 2, size
        // 40 is measured at 80; a result of 600 pixels is 300 units, so the left edge lands at
        // (1126 - 300) / 2 = 413. Text wider than the reference width gets a negative left edge
        // and overhangs both sides equally.
        var width = runtime.Host.Graphics.MeasureText(text, size * scale).X / scale;
        var label = new SceneObject(name).AddComponent<OverlayText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.SortOrder = sortOrder;
        label.Position = new Vector2((ScreenSpace.ReferenceWidth - width) / 2f, bottom);
        return label;
    }

    /// <summary>Centres a label again after its text changed.</summary>
    public static void Centre(OverlayText label)
    {
        var runtime = EngineRuntime.RequireCurrent();
        var scale = runtime.ScreenSpace.Scale;
        var width = runtime.Host.Graphics.MeasureText(label.Text, label.FontSize * scale).X / scale;
        // Position holds the left edge, so a new width needs a new X; the height is kept.
        label.Position = new Vector2((ScreenSpace.ReferenceWidth - width) / 2f, label.Position.Y);
    }

    /// <summary>One line of text from the left edge at <paramref name="left"/>.</summary>
    public static OverlayText Text(string name, string text, float left, float bottom, float size, Color color, int sortOrder = 1)
    {
        var label = new SceneObject(name).AddComponent<OverlayText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.SortOrder = sortOrder;
        label.Position = new Vector2(left, bottom);
        return label;
    }
}
