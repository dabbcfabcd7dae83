/*
 * Builds the workshop's showroom in code at a spot of its own: room, podium, lamps, camera and
 * user interface. Build makes a root at Origin and hangs the room, podium and lamps beneath it in
 * local coordinates, while the camera gets world positions worked out from the same Origin. The
 * garage manager is created before the workshop screen and the car shop, since both are built
 * around it. Last, a WorkshopTab on the root receives the manager, camera, root and screen.
 * Nothing is kept in static state, so every call to Build makes another complete showroom.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// The garage scene: a lit showroom away from the plaza with a turntable podium, its own camera,
/// the garage manager on the podium and the workshop screen; all of it on only while the
/// workshop tab is.
/// </summary>
public static class GarageShowroom
{
    public static readonly Vector3 Origin = new(0f, 0f, -400f);
    /// <summary>
    /// Added to Origin, not to the root's transform, so moving the root alone would leave the
    /// camera behind. The length is about 12.9 units, which puts the podium nearer than the fog's
    /// 22.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(5.4f, 3.5f, 11.2f);
    public static readonly Vector3 AimOffset = new(0f, -0.1f, 0f);
    public const float FieldOfView = 50f;
    public const float PodiumRadius = 3.3f;
    public const float PodiumHeight = 0.18f;

    public static GarageManager Build()
    {
        var root = new SceneObject("Showroom");
        root.Transform.Position = Origin;
        Room(root);

        var podium = new SceneObject("Podium", root.Transform);
        var disc = new MeshPile();
        disc.Cone(Vector3.Zero, PodiumRadius + 0.12f, PodiumRadius, PodiumHeight, 48, Palette.PanelBorder, Palette.ConcreteDark);
        // Each disc laid on top is narrower than the one below, so a rim of the lower one stays
        // visible: radius 3.25 here against 3.1 for the next leaves a 0.15 band of the secondary
        // colour. The 0.01 and 0.02 heights keep the two tops from coinciding.
        disc.Cone(new Vector3(0f, PodiumHeight, 0f), PodiumRadius - 0.05f, PodiumRadius - 0.05f, 0.01f, 48, Palette.Secondary, Palette.Secondary);
        disc.Cone(new Vector3(0f, PodiumHeight, 0f), PodiumRadius - 0.2f, PodiumRadius - 0.2f, 0.02f, 48, Palette.Concrete, Palette.Concrete);
        var discObject = new SceneObject("Turntable", podium.Transform);
        discObject.AddComponent<MeshFilter>().Mesh = disc.ToMesh("Turntable");
        discObject.AddComponent<Packs.PackOpeningRegisterer>();
        var discRenderer = discObject.AddComponent<MeshRenderer>();
        var discMaterial = new Material("Turntable", Color.White);
        discMaterial.SetFloat(ShaderProperties.Smoothness, 0.6f);
        discRenderer.Material = discMaterial;

        var managerObject = new SceneObject("Garage Manager", podium.Transform);
        managerObject.Transform.LocalPosition = new Vector3(0f, PodiumHeight, 0f);
        var manager = managerObject.AddComponent<GarageManager>();
        manager.podium = managerObject.Transform;

        var camera = SceneKit.Camera("Workshop Camera", Origin + CameraOffset, Origin + AimOffset, Palette.Background, FieldOfView);
        camera.SceneObject.Tag = "Untagged";
        camera.NearClip = 0.5f;
        camera.FarClip = 80f;
        camera.Depth = 5f;
        // The middle of the back wall is about 26 units from the camera, just past the start of
        // the fog, while the floor's far left corner is about 47 away and so melts into the
        // background colour.
        camera.Fog = new Fog(true, Palette.Background, 22f, 45f);

        var lamps = new SceneObject("Showroom Lamps", root.Transform);
        lamps.AddComponent<Packs.PackOpeningRegisterer>();
        Lamp(lamps, new Vector3(-4f, 4.5f, 3.5f), Palette.SceneLamp, 1.2f);
        Lamp(lamps, new Vector3(5f, 3.5f, 2f), Palette.SkyHorizon, 0.8f);
        Lamp(lamps, new Vector3(0f, 5f, -4f), Palette.SunLight, 1f);

        var screen = WorkshopBuilder.Build(manager);
        // Needs the finished screen, because the car shop is built on its RectTransform.
        Customization.CustomizationCarshop.Build(manager, screen.GetComponent<Engine.Ui.RectTransform>()!);
        var link = root.AddComponent<WorkshopTab>();
        link.manager = manager;
        link.camera = camera;
        link.showroom = root;
        link.screen = screen;
        return manager;
    }

    private static void Lamp(SceneObject parent, Vector3 local, Color color, float intensity)
    {
        var lamp = new SceneObject("Lamp", parent.Transform);
        lamp.Transform.LocalPosition = local;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = 14f;
    }

    // A dark showroom: a floor that fades into the fog, a curved back wall with light strips.
    private static void Room(SceneObject root)
    {
        var pile = new MeshPile();
        pile.Ground(new Vector2(-30f, -20f), new Vector2(30f, -20f), new Vector2(30f, 30f), new Vector2(-30f, 30f), 0f, Palette.Panel);
        for (var ring = 0; ring < 3; ring++)
        {
            // Gives 4.5, 6.1 and 7.7, between the podium's edge at 3.42 and the wall at 14.
            var radius = PodiumRadius + 1.2f + (ring * 1.6f);
            pile.Cone(new Vector3(0f, 0f, 0f), radius, radius, 0.005f + (ring * 0.001f), 64, ring == 0 ? Palette.PanelBorder : Palette.PanelLight, ring == 0 ? Palette.PanelBorder : Palette.PanelLight);
            pile.Cone(new Vector3(0f, 0f, 0f), radius - 0.08f, radius - 0.08f, 0.008f + (ring * 0.001f), 64, Palette.Panel, Palette.Panel);
        }

        const int segments = 18;
        for (var s = 0; s < segments; s++)
        {
            // The angles run from 189 to 351 degrees in 18 steps of 9, where the sine is negative,
            // so the wall stands on the side opposite the camera. Each panel ends at the angle
            // where the next begins, leaving no gap.
            var a0 = MathF.PI * (1.05f + (0.9f * s / segments));
            var a1 = MathF.PI * (1.05f + (0.9f * (s + 1) / segments));
            var p0 = new Vector3(MathF.Cos(a0) * 14f, 0f, MathF.Sin(a0) * 14f);
            var p1 = new Vector3(MathF.Cos(a1) * 14f, 0f, MathF.Sin(a1) * 14f);
            var up = new Vector3(0f, 9f, 0f);
            // Pointing from the panel's middle back to the local origin works only while the arc
            // is centred there.
            var inward = -Vector3.Normalize((p0 + p1) * 0.5f);
            pile.Quad(p1, p0, p0 + up, p1 + up, Palette.PanelLight, inward);
            var strip = new Vector3(0f, 2.2f, 0f);
            var stripTop = new Vector3(0f, 2.35f, 0f);
            // Shifted 0.02 towards the centre so the strip does not flicker against the wall panel
            // in the same plane.
            pile.Quad(p1 + strip + (inward * 0.02f), p0 + strip + (inward * 0.02f), p0 + stripTop + (inward * 0.02f), p1 + stripTop + (inward * 0.02f), Palette.Secondary, inward);
        }

        // The room, turntable and lamps rest while the pack screen shows; the cars and the manager stay.
        var room = new SceneObject("Room", root.Transform);
        room.AddComponent<Packs.PackOpeningRegisterer>();
        room.AddComponent<MeshFilter>().Mesh = pile.ToMesh("Room");
        var renderer = room.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Room", Color.White);
        renderer.CastShadows = false;
    }
}
