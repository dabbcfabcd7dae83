using System.Numerics;
using Pitlane.Engine.Art;

namespace Pitlane.Engine.Rendering.Gallery;

/// <summary>What the rendering gallery and stress scenes both place: a car-sized body with a paint mask, its paints and a top view in a corner.</summary>
public static class GalleryShapes
{
    /// <summary>
    /// A car-sized shape 1.9 m wide and 4.6 m long, nose toward +z, standing on y = 0. Its vertex
    /// colours are the paint mask: body red (first paint), cabin green (second), nose stripe blue
    /// (third), wheels black (the material's own colour).
    /// </summary>
    public static Mesh Car()
    {
        var wheel = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        List<MeshPart> parts =
        [
            new(MeshBuilder.Box(new Vector3(1.9f, 0.5f, 4.6f)), Matrix4x4.CreateTranslation(0f, 0.55f, 0f), Color.Red),
            new(MeshBuilder.Box(new Vector3(1.3f, 0.45f, 1.9f)), Matrix4x4.CreateTranslation(0f, 1.02f, -0.35f), Color.Green),
            new(MeshBuilder.Box(new Vector3(0.5f, 0.04f, 1.6f)), Matrix4x4.CreateTranslation(0f, 0.81f, 1.45f), Color.Blue),
            new(MeshBuilder.Cylinder(0.36f, 0.3f, 14), wheel * Matrix4x4.CreateTranslation(0.95f, 0.36f, 1.45f), Color.Black),
            new(MeshBuilder.Cylinder(0.36f, 0.3f, 14), wheel * Matrix4x4.CreateTranslation(-0.95f, 0.36f, 1.45f), Color.Black),
            new(MeshBuilder.Cylinder(0.38f, 0.34f, 14), wheel * Matrix4x4.CreateTranslation(0.95f, 0.38f, -1.45f), Color.Black),
            new(MeshBuilder.Cylinder(0.38f, 0.34f, 14), wheel * Matrix4x4.CreateTranslation(-0.95f, 0.38f, -1.45f), Color.Black),
        ];
        return MeshCombiner.Combine("Car", parts);
    }

    /// <summary>A paint material with two paint sets; the switch starts on the first.</summary>
    public static Material Paint(string name, Color a1, Color a2, Color a3, Color b1, Color b2, Color b3)
    {
        var paint = new Material(name, Palette.SceneTrim, MaterialKind.Paint);
        paint.SetColor(ShaderProperties.PaintA[0], a1);
        paint.SetColor(ShaderProperties.PaintA[1], a2);
        paint.SetColor(ShaderProperties.PaintA[2], a3);
        paint.SetColor(ShaderProperties.PaintB[0], b1);
        paint.SetColor(ShaderProperties.PaintB[1], b2);
        paint.SetColor(ShaderProperties.PaintB[2], b3);
        paint.SetFloat(ShaderProperties.Smoothness, 0.7f);
        paint.SetFloat(ShaderProperties.Metallic, 0.3f);
        paint.SetFloat(ShaderProperties.FresnelPower, 3f);
        return paint;
    }

    /// <summary>A copy of a paint with its switch on the second set.</summary>
    public static Material SecondPaint(Material paint)
    {
        var second = paint.Clone();
        second.SetFloat(ShaderProperties.LiverySwitcher, ShaderProperties.SwitcherB);
        return second;
    }

    /// <summary>
    /// A camera looking straight down from a point into a square picture (256 pixels unless
    /// given), and that picture shown over the window at a rectangle (the minimap's way); the
    /// caller sets how far it sees.
    /// </summary>
    public static Camera TopViewInset(string cameraName, Vector3 position, string textureName, string insetName, Rect rect, int pictureSize = 256)
    {
        var obj = new SceneObject(cameraName);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.RenderShadows = false;
        camera.TargetTexture = new RenderTexture(pictureSize, pictureSize, textureName);
        var inset = new SceneObject(insetName).AddComponent<OverlayQuad>();
        inset.Rect = rect;
        inset.Texture = camera.TargetTexture;
        return camera;
    }

    /// <summary>A drawn object at a place, turned by a yaw in degrees.</summary>
    public static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position, float yawDegrees = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}
