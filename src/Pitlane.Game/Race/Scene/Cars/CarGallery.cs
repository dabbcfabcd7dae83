/*
 * Sets up a scene in code: Build places the camera, fog and light, calls Floor for the ground,
 * then makes eight cars, two for each GT from 0 to 3. CarBuilder must run on a car before Dress,
 * which fetches the paint, light and effect components from the finished object and sets them by
 * class and livery. From then on GalleryTurntable moves each car frame by frame. Build and Floor
 * share no layout data; each works out the same bay positions for itself.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// The developer's picture of the race cars: every class in two liveries on turntables, each
/// pair showing effects (rain spray and ground light, boost and drive-mode streaks, tyre and
/// engine smoke, cursor and trail), brake lights lit and front wheels turned.
/// </summary>
public static class CarGallery
{
    public const string SceneName = "CarGallery";

    /// <summary>Builds the gallery from the game's car table; without one it shows one car of each class.</summary>
    public static void Build(IReadOnlyList<CarVO> cars)
    {
        var camera = SceneKit.Camera("Gallery Camera", new Vector3(0f, 23f, -21f), new Vector3(0f, 0f, 0.2f), Palette.Background, fieldOfView: 46f);
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.Fog = new Fog(true, Palette.Background, 40f, 90f);
        SceneKit.Sun(new Vector3(-0.4f, -0.85f, 0.35f), Palette.SunLight, 0.95f);
        var lighting = EngineRuntime.RequireCurrent().Render.Lighting;
        lighting.AmbientSky = Palette.SkyHorizon * new Color(0.55f, 0.58f, 0.62f);
        lighting.AmbientGround = Palette.Concrete * new Color(0.4f, 0.4f, 0.4f);
        lighting.ShadowDistance = 60f;
        Floor();

        for (var gt = 0; gt < 4; gt++)
        {
            // The first record of the class wins. The cast to a nullable makes an empty match come
            // out as null, so the fallback record is used and an empty table still yields both
            // cars of the class.
            var record = cars.Where(c => c.GT == gt).Select(c => (CarVO?)c).FirstOrDefault() ?? new CarVO { Name = CarShape.ForClass(gt).Name, GT = gt, Liveries = [1] };
            for (var livery = 0; livery < 2; livery++)
            {
                var root = new SceneObject(record.Name + " " + (livery + 1));
                CarBuilder.Build(root, record);
                // Columns stand at x -3.1 and 3.1 and rows at z 9, 3, -3 and -9 for classes 0 to
                // 3. Floor repeats these numbers, so change both together or the cars leave their
                // discs.
                root.Transform.Position = new Vector3(livery == 0 ? -3.1f : 3.1f, 0f, 9f - (gt * 6f));
                var turntable = root.AddComponent<GalleryTurntable>();
                turntable.Speed = livery == 0 ? 14f : -14f;
                // The pair start 30 degrees either side of 180 and turn in opposite directions, so
                // they mirror each other.
                turntable.StartYaw = livery == 0 ? 150f : 210f;
                Dress(root, gt, livery);
            }
        }
    }

    private static void Dress(SceneObject root, int gt, int livery)
    {
        // Paints: the class's own colour with white, or dark with the accent.
        int[][] paints = [[1, 0, 4], [2, 3, 0], [5, 4, 3], [6, 0, 2], [7, 0, 3], [3, 4, 1], [4, 1, 0], [8, 0, 4]];
        var swapper = root.GetComponent<CarLiverySwapper>()!;
        // Two rows of paints per class: class 2 in its second livery takes index 5, the colours 3,
        // 4, 1. A fifth class or third livery would need more rows.
        swapper.Paint(paints[(gt * 2) + livery], Palette.CarPaint);
        var lights = root.GetComponent<CarLights>()!;
        // Comes to 12 times the class plus livery plus 1, giving 1 and 2, 13 and 14, 25 and 26, 37
        // and 38: all different and within the two digits a plate can show.
        lights.SetNumber((gt * 2) + livery + 1 + (gt * 10));
        lights.SetBraking(true);
        // In radians, about 20 degrees, with opposite signs for the two cars.
        lights.Steer(livery == 0 ? 0.35f : -0.35f);
        root.GetComponentInChildren<PlanShadows>()?.DeactivateShadow();
        var fx = root.GetComponent<CarFX>()!;
        switch (gt)
        {
            case 0:
                fx.EnableRainParticles((int)Weather.HeavyRain);
                fx.EnableGroundLight((int)Weather.HeavyRain);
                break;
            case 1:
                fx.PlayPushToPassFX(true);
                fx.EnableDriveModeTrailEmission(true);
                break;
            case 2:
                fx.PlayBurnTireCarFX(true);
                if (livery == 1)
                {
                    fx.PlayBrokenCarFX(true);
                }
                else
                {
                    fx.PlayNearBrokenCarFX(true);
                }

                break;
            default:
                fx.EnableGroundCursor(true);
                fx.SetFXGradient(livery == 0 ? CarFX.GradientType.player : CarFX.GradientType.opponent);
                fx.EnableQualifTrailEmission(true);
                break;
        }
    }

    // A showroom floor in two greys with a white line round each bay.
    private static void Floor()
    {
        var pile = new MeshPile();
        pile.Ground(new Vector2(-40f, -40f), new Vector2(40f, -40f), new Vector2(40f, 60f), new Vector2(-40f, 60f), 0f, Palette.PanelLight);
        for (var gt = 0; gt < 4; gt++)
        {
            foreach (var x in (ReadOnlySpan<float>)[-3.1f, 3.1f])
            {
                var z = 9f - (gt * 6f);
                pile.Cone(new Vector3(x, 0f, z), 2.7f, 2.7f, 0.06f, 28, Palette.PanelBorder, Palette.PanelBorder);
                for (var s = 0; s < 28; s++)
                {
                    // Each of the 28 wedges spans about 12.9 degrees; the last ends at a full
                    // turn, which closes the disc.
                    var a0 = s * MathF.Tau / 28f;
                    var a1 = (s + 1) * MathF.Tau / 28f;
                    pile.GroundTriangle(new Vector3(x, 0.07f, z), new Vector3(x + (MathF.Sin(a0) * 2.7f), 0.07f, z + (MathF.Cos(a0) * 2.7f)), new Vector3(x + (MathF.Sin(a1) * 2.7f), 0.07f, z + (MathF.Cos(a1) * 2.7f)), Palette.Panel, Palette.Panel, Palette.Panel);
                }
            }
        }

        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshFilter>().Mesh = pile.ToMesh("Floor");
        floor.AddComponent<MeshRenderer>().Material = new Material("Floor", Color.White);
    }
}

/// <summary>Turns a gallery car slowly on its turntable and spins its wheels.</summary>
public sealed class GalleryTurntable : Component
{
    /// <summary>
    /// Degrees per second, the sign giving the direction; 14 takes about 26 seconds for a full
    /// turn.
    /// </summary>
    public float Speed { get; set; } = 14f;

    public float StartYaw { get; set; }

    /// <summary>
    /// Current yaw in degrees, growing without being wrapped. Start copies StartYaw into it, so
    /// later changes to StartYaw have no effect.
    /// </summary>
    private float m_yaw;

    protected override void Start() => m_yaw = StartYaw;

    protected override void Update()
    {
        m_yaw += Speed * Time.DeltaTime;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_yaw * MathF.PI / 180f);
        foreach (var wheel in SceneObject.GetComponentsInChildren<CarWheel>())
        {
            // The fixed speed of 4 turns the wheels 120 degrees a second, whatever the turntable's
            // own speed.
            wheel.UpdateWheel(4f, Time.DeltaTime);
        }
    }
}
