/*
 * Fills a scene through SceneKit in one call to Build, which GameScenes registers under the name
 * "Demo"; the colour fields only feed that call, and nothing is updated afterwards.
 */
using System.Numerics;
using Pitlane.Game.Scenes;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.App.Scenes;

/// <summary>A look at the renderer: coloured boxes on a ground plane under the sun, and a panel over them.</summary>
internal static class DemoScene
{
    public static readonly Color Sky = Color.FromBytes(135, 190, 235);
    public static readonly Color Grass = Color.FromBytes(92, 150, 84);
    public static readonly Color Asphalt = Color.FromBytes(70, 72, 78);
    public static readonly Color Red = Color.FromBytes(220, 50, 47);
    public static readonly Color Yellow = Color.FromBytes(245, 190, 40);
    public static readonly Color Blue = Color.FromBytes(40, 110, 220);
    public static readonly Color White = Color.FromBytes(235, 235, 235);
    /// <summary>
    /// The fourth byte is alpha: 220 of 255 leaves the panel about 86% opaque, so the 3D scene
    /// shows faintly through.
    /// </summary>
    public static readonly Color PanelColor = Color.FromBytes(18, 32, 64, 220);

    public static void Build()
    {
        SceneKit.Camera("Main Camera", new Vector3(0, 3.4f, -11), new Vector3(0, 1.1f, 5), Sky, fieldOfView: 55f);
        SceneKit.Sun(new Vector3(0.5f, -1f, 0.7f), Color.FromBytes(255, 244, 225));

        SceneKit.Shape("Ground", MeshBuilder.Plane(400, 400), Grass, Vector3.Zero);
        // Half the 0.02 height as y puts the road's top at 0.02, clear of the ground plane at 0;
        // coplanar faces would flicker.
        SceneKit.Shape("Road", MeshBuilder.Box(new Vector3(2.4f, 0.02f, 400)), Asphalt, new Vector3(0, 0.01f, 0));

        // Red and Blue share this mesh, so resizing it changes both; each shape's y is half its
        // height, which rests it on the ground.
        var box = MeshBuilder.Box(Vector3.One);
        SceneKit.Shape("Red Box", box, Red, new Vector3(-2.0f, 0.5f, -1), yawDegrees: 20f);
        SceneKit.Shape("Yellow Box", MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f)), Yellow, new Vector3(2.3f, 0.8f, 3), yawDegrees: -25f);
        SceneKit.Shape("Blue Box", box, Blue, new Vector3(-2.0f, 0.5f, 7), yawDegrees: 45f);
        SceneKit.Shape("White Tower", MeshBuilder.Box(new Vector3(1, 3, 1)), White, new Vector3(2.4f, 1.5f, 12));

        SceneKit.Panel("Panel", new Rect(63, 1856, 1000, 300), PanelColor);
        // Shares the panel's origin and width, so move them together; sort orders 1 and 2 keep
        // stripe and text above the panel.
        SceneKit.Panel("Panel Stripe", new Rect(63, 1856, 1000, 12), Red, sortOrder: 1);
        SceneKit.CentredText("Title", "PITLANE", 1990, 100, Color.White, sortOrder: 2);
        SceneKit.CentredText("Subtitle", "Demo scene", 1900, 52, Color.FromBytes(190, 205, 235), sortOrder: 2);
    }
}
