using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>Dresses a car with its effects' objects: cursor ring, ground light, spray, smokes, boost glow and trails.</summary>
public static class CarFXBuilder
{
    public const string CursorName = "Ground Cursor";
    public const string LightName = "Car Light";

    public static CarFX Build(SceneObject root, CarShape shape)
    {
        var length = shape.Sections[^1].Z - shape.Sections[0].Z;
        var rear = shape.Sections[0].Z;
        var fx = new SceneObject("Car FX", root.Transform);

        var ring = new MeshPile();
        const int sides = 28;
        var radius = (length / 2f) + 0.9f;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r * 0.62f, 0.14f, MathF.Cos(a) * r);
            ring.Quad(P(a0, radius - 0.35f), P(a1, radius - 0.35f), P(a1, radius), P(a0, radius), Color.White, Vector3.UnitY);
        }

        var cursor = Effect(fx, CursorName, ring.ToMesh(CursorName), Color.Clear);
        var light = new SceneObject(LightName, fx.Transform);
        light.Transform.LocalPosition = new Vector3(0f, 1.2f, (shape.Sections[^1].Z) + 3f);
        var point = light.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = Palette.HeadLight;
        point.Intensity = 2.2f;
        point.Range = 14f;

        var effects = root.AddComponent<CarFX>();
        effects.groundCursor = cursor.GetComponent<MeshRenderer>();
        effects.lightCars = point;
        effects.rainParticles[0].Shown = Plume(fx, "Spray L", new Vector3(-shape.Track, 0.1f, rear - 0.2f), Palette.SkyHorizon.WithAlpha(0.45f), 1.1f, 3.4f);
        effects.rainParticles[1].Shown = Plume(fx, "Spray R", new Vector3(shape.Track, 0.1f, rear - 0.2f), Palette.SkyHorizon.WithAlpha(0.45f), 1.1f, 3.4f);
        effects.smokeBurnTires[0].Shown = Plume(fx, "Tyre Smoke L", new Vector3(-shape.Track, 0.1f, shape.RearAxle), Palette.Concrete.WithAlpha(0.5f), 0.9f, 1.6f);
        effects.smokeBurnTires[1].Shown = Plume(fx, "Tyre Smoke R", new Vector3(shape.Track, 0.1f, shape.RearAxle), Palette.Concrete.WithAlpha(0.5f), 0.9f, 1.6f);
        effects.smokeBroken.Shown = Column(fx, "Smoke Broken", new Vector3(0f, 0.8f, 0.6f), Palette.CarbonDark.WithAlpha(0.6f), 4.5f);
        effects.smokeDamagedMotor = new CarEffect(CarFX.DamagedMotorName) { Shown = Column(fx, CarFX.DamagedMotorName, new Vector3(0f, 0.8f, 0.8f), Palette.ConcreteDark.WithAlpha(0.45f), 2.2f) };
        effects.pushToPassFX.Shown = Plume(fx, "Push To Pass", new Vector3(0f, 0.45f, rear - 0.1f), Palette.Warning.WithAlpha(0.7f), 0.5f, 2.2f);
        effects.driveModeTrail[0].Shown = Streak(fx, "Drive Mode L", new Vector3(-shape.Track - 0.1f, 0.5f, rear), Palette.Secondary.WithAlpha(0.6f));
        effects.driveModeTrail[1].Shown = Streak(fx, "Drive Mode R", new Vector3(shape.Track + 0.1f, 0.5f, rear), Palette.Secondary.WithAlpha(0.6f));
        effects.carTrail.Shown = Streak(fx, "Trail", new Vector3(0f, 0.2f, rear), Palette.Text.WithAlpha(0.4f));
        foreach (var effect in new[] { effects.smokeBroken, effects.smokeDamagedMotor, effects.pushToPassFX, effects.carTrail, effects.smokeBurnTires[0], effects.smokeBurnTires[1] })
        {
            effect.Shown?.SetActive(false);
        }

        effects.ResetEffects();
        return effects;
    }

    private static SceneObject Effect(SceneObject parent, string name, Mesh mesh, Color colour)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name, colour) { Unlit = true };
        renderer.CastShadows = false;
        return obj;
    }

    // A fan of mist or smoke spreading backwards from a point.
    private static SceneObject Plume(SceneObject parent, string name, Vector3 at, Color colour, float width, float length)
    {
        var pile = new MeshPile();
        var clear = colour.WithAlpha(0f);
        var back = new Vector3(0f, 0f, -length);
        pile.Quad(at + new Vector3(-0.15f, 0f, 0f), at + new Vector3(0.15f, 0f, 0f), at + back + new Vector3(width, width * 0.9f, 0f), at + back + new Vector3(-width, width * 0.9f, 0f), colour, colour, clear, clear, Vector3.UnitY);
        pile.Quad(at + new Vector3(-0.15f, 0f, 0f), at + new Vector3(0.15f, 0f, 0f), at + back + new Vector3(width, width * 0.9f, 0f), at + back + new Vector3(-width, width * 0.9f, 0f), colour, colour, clear, clear, -Vector3.UnitY);
        pile.Quad(at, at + new Vector3(0f, 0.2f, 0f), at + back + new Vector3(0f, width * 1.5f, 0f), at + back, colour, colour, clear, clear, Vector3.UnitX);
        pile.Quad(at, at + new Vector3(0f, 0.2f, 0f), at + back + new Vector3(0f, width * 1.5f, 0f), at + back, colour, colour, clear, clear, -Vector3.UnitX);
        return Effect(parent, name, pile.ToMesh(name), Color.White);
    }

    // A rising column of smoke, fading upwards.
    private static SceneObject Column(SceneObject parent, string name, Vector3 at, Color colour, float height)
    {
        var pile = new MeshPile();
        var clear = colour.WithAlpha(0f);
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 4f;
            var side = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.6f;
            var n = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            var top = at + new Vector3(0f, height, -height * 0.6f);
            pile.Quad(at - side, at + side, top + (side * 2.5f), top - (side * 2.5f), colour, colour, clear, clear, n);
            pile.Quad(at - side, at + side, top + (side * 2.5f), top - (side * 2.5f), colour, colour, clear, clear, -n);
        }

        return Effect(parent, name, pile.ToMesh(name), Color.White);
    }

    // A thin streak left behind the car.
    private static SceneObject Streak(SceneObject parent, string name, Vector3 at, Color colour)
    {
        var pile = new MeshPile();
        var clear = colour.WithAlpha(0f);
        pile.Quad(at + new Vector3(0f, -0.05f, 0f), at + new Vector3(0f, 0.05f, 0f), at + new Vector3(0f, 0.02f, -9f), at + new Vector3(0f, -0.02f, -9f), colour, colour, clear, clear, Vector3.UnitX);
        pile.Quad(at + new Vector3(0f, -0.05f, 0f), at + new Vector3(0f, 0.05f, 0f), at + new Vector3(0f, 0.02f, -9f), at + new Vector3(0f, -0.02f, -9f), colour, colour, clear, clear, -Vector3.UnitX);
        return Effect(parent, name, pile.ToMesh(name), Color.White);
    }
}
