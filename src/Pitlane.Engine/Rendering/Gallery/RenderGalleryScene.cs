using System.Numerics;
using Pitlane.Engine.Art;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>
/// A scene showing every rendering mechanism at once, for eyeballing the renderer in a window and
/// in screenshots: two painted car shapes casting sun shadows, a wet and a dry road, a lamp's pool
/// of light, fog toward the horizon.
/// </summary>
public static class RenderGalleryScene
{
    public const string SceneName = "RenderGallery";

    public static void Build()
    {
        var camera = Place(new SceneObject("Gallery Camera") { Tag = Camera.MainCameraTag }, new Vector3(-7f, 5.5f, -12f), new Vector3(0f, 0.8f, 4f)).AddComponent<Camera>();
        camera.ClearColor = Palette.SceneFog;
        camera.FieldOfView = 50f;
        camera.FarClip = 400f;
        camera.Fog = new Fog(true, Palette.SceneFog, 25f, 140f);

        var sun = Place(new SceneObject("Sun"), Vector3.Zero, new Vector3(-0.8f, -0.75f, 0.35f)).AddComponent<Light>();
        sun.Color = Palette.SceneSun;
        sun.Intensity = 0.9f;
        sun.ShadowStrength = 0.75f;
        var lamp = Place(new SceneObject("Lamp"), new Vector3(5.5f, 2.2f, 6f), Vector3.Zero).AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = Palette.SceneLamp;
        lamp.Intensity = 2.2f;
        lamp.Range = 7f;

        Shape("Ground", MeshBuilder.Plane(400f, 400f), new Material("Grass", Palette.SceneGrass), Vector3.Zero);
        var dry = new Material("Road Dry", Palette.SceneAsphalt);
        dry.SetFloat(ShaderProperties.Smoothness, 0.1f);
        var wet = new Material("Road Wet", Palette.SceneAsphalt);
        wet.SetFloat(ShaderProperties.Wetness, 1f);
        Shape("Road", MeshBuilder.Box(new Vector3(7f, 0.02f, 200f)), dry, new Vector3(0f, 0.01f, 90f));
        Shape("Wet Road", MeshBuilder.Box(new Vector3(7f, 0.02f, 14f)), wet, new Vector3(0f, 0.012f, 12f));
        var lampPost = new Material("Lamp Glass", Palette.SceneLamp);
        lampPost.SetColor(ShaderProperties.EmissionColor, Palette.SceneLamp);
        Shape("Lamp Bulb", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.3f)), lampPost, new Vector3(5.5f, 2.2f, 6f));

        var car = GalleryShapes.Car();
        var first = GalleryShapes.Paint("Paint First", Palette.Accent, Palette.Text, Palette.Warning, Palette.Secondary, Palette.Cash, Palette.Text);
        var second = first.Clone();
        second.SetFloat(ShaderProperties.LiverySwitcher, ShaderProperties.SwitcherB);
        Shape("Car A", car, first, new Vector3(-1.6f, 0f, 2f), 10f);
        Shape("Car B", car, second, new Vector3(1.8f, 0f, 5f), -15f);
    }

    private static SceneObject Place(SceneObject obj, Vector3 position, Vector3 lookAtOrDirection)
    {
        obj.Transform.Position = position;
        if (position == Vector3.Zero && lookAtOrDirection != Vector3.Zero)
        {
            obj.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(lookAtOrDirection), Vector3.UnitY);
        }
        else if (lookAtOrDirection != Vector3.Zero)
        {
            obj.Transform.LookAt(lookAtOrDirection);
        }
        return obj;
    }

    private static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position, float yawDegrees = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}
