using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene;

/// <summary>A car's effects, wheels, livery and the fast-forward glitch, on one car built in a headless scene.</summary>
[Collection(LogCollection.Name)]
public sealed class CarEffectTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly SceneObject _car = new("Car");
    private readonly CarFX _fx;

    public CarEffectTests()
    {
        CarBuilder.Build(_car, new CarVO { Name = "Test GT3", GT = 2, Liveries = [101301, 101302] });
        _fx = _car.GetComponent<CarFX>()!;
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(1, true, 4f)]
    [InlineData(2, true, 8f)]
    [InlineData(3, true, 2f)]
    [InlineData(7, true, 0f)]
    public void Rain_spray_follows_the_weather(int weather, bool plays, float rate)
    {
        _fx.EnableRainParticles(weather);

        Assert.All(_fx.rainParticles, spray => Assert.Equal((plays, rate, plays), (spray.IsPlaying, spray.RateOverTime, spray.EmissionEnabled)));
    }

    // The low quality throws up half the puffs, each as opaque as two full-quality puffs laid on one
    // another, in every weather that sprays; the dry still throws none.
    [Theory]
    [InlineData(2, 1f, 8f)]
    [InlineData(2, CarFX.LowQualitySprayShare, 4f)]
    [InlineData(1, CarFX.LowQualitySprayShare, 2f)]
    [InlineData(3, CarFX.LowQualitySprayShare, 1f)]
    [InlineData(0, CarFX.LowQualitySprayShare, 0f)]
    public void Thinner_spray_throws_fewer_puffs_each_as_opaque_as_the_layers_it_stands_for(int weather, float share, float rate)
    {
        _fx.EnableRainParticles(weather, share);

        static float TwoLaid(float a) => 1f - ((1f - a) * (1f - a));
        foreach (var spray in _fx.rainParticles)
        {
            Assert.Equal(rate, spray.RateOverTime);
            var (a, b) = share < 1f ? (TwoLaid(CarFX.SprayColorA.A), TwoLaid(CarFX.SprayColorB.A)) : (CarFX.SprayColorA.A, CarFX.SprayColorB.A);
            Assert.Equal(a, spray.StartColorA.A, 4);
            Assert.Equal(b, spray.StartColorB.A, 4);
            Assert.Equal((CarFX.SprayColorA.R, CarFX.SprayColorB.G), (spray.StartColorA.R, spray.StartColorB.G));
        }
        // Back at the full quality the spray is as built.
        _fx.EnableRainParticles(weather, 1f);
        Assert.All(_fx.rainParticles, spray => Assert.Equal((CarFX.SprayColorA, CarFX.SprayColorB), (spray.StartColorA, spray.StartColorB)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_ground_light_shines_only_in_the_rain(int weather, bool on)
    {
        _fx.EnableGroundLight(weather);

        Assert.Equal(on, _fx.GroundLightOn);
    }

    // Lamps past the nearest few cost every lit pixel of the road and light nothing in sight;
    // which one shines follows the camera as cars pass it, and a dry car never counts. The camera
    // looks up the road: at 530 the car at 400 is nearer than the one at 600, but its pool lies
    // behind the camera, so the one in the picture shines instead; at 1000 no pool is in the
    // picture and the nearest shines.
    [Theory]
    [InlineData(0f, "on off off off")]
    [InlineData(1000f, "off off off on")]
    [InlineData(530f, "off off on off")]
    public void In_the_rain_only_the_cars_whose_pools_the_camera_sees_nearest_shine_their_light(float cameraZ, string expected)
    {
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, cameraZ);
        var cars = new List<CarFX>();
        foreach (var z in new[] { 10f, 400f, 600f, 990f })
        {
            var car = new SceneObject("Car " + z);
            CarBuilder.Build(car, new CarVO { Name = "Test GT3", GT = 2, Liveries = [101301] });
            car.Transform.Position = new Vector3(0f, 0f, z);
            var fx = car.GetComponent<CarFX>()!;
            fx.EnableGroundLight(2);
            cars.Add(fx);
        }
        // The dry car beside the camera is nearest of all, but has no light on to count.
        _car.Transform.Position = new Vector3(0f, 0f, cameraZ);

        _engine.Host.RunFrame();

        Assert.Equal(expected, string.Join(' ', cars.Select(c => c.lightCars!.IsActiveAndEnabled ? "on" : "off")));
        Assert.All(cars, c => Assert.True(c.GroundLightOn));
    }

    // The pool that shines is the one the camera sees: the car behind the player is nearest the
    // camera, but the road under its lamp lies under the camera or past the window's edge.
    // Pools in the picture come first by depth, then the rest by distance.
    [Theory]
    [InlineData(0f, 0f, 0f, false, "ahead near, ahead far, under, behind, off the side, past the far clip")]
    [InlineData(70f, 180f, 0f, false, "ahead far, ahead near, under, behind, off the side, past the far clip")]
    [InlineData(0f, 0f, 60f, false, "under, behind, ahead near, off the side, ahead far, past the far clip")]
    [InlineData(0f, 0f, 0f, true, "ahead far, under, behind, ahead near, off the side, past the far clip")]
    public void A_lamps_pool_in_the_picture_ranks_before_a_nearer_one_out_of_it(float cameraZ, float yaw, float pitchDown, bool carInFront, string expected)
    {
        if (carInFront)
        {
            // A car's body between the camera and the near pool hides it.
            var car = new SceneObject("Car in front") { Layer = CarBuilder.CarLayer };
            var box = car.AddComponent<Pitlane.Engine.Physics.BoxCollider>();
            box.Center = new Vector3(0f, 0.6f, 0f);
            box.Size = new Vector3(2f, 1.2f, 4f);
            car.Transform.Position = new Vector3(0f, 0f, 8f);
        }
        _car.Transform.Position = new Vector3(500f, 0f, 500f);
        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, cameraZ);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitchDown * MathF.PI / 180f, 0f);
        (string Name, Vector3 At)[] pools =
        [
            ("ahead near", new Vector3(0f, 0f, 10f)),
            ("ahead far", new Vector3(0f, 0f, 60f)),
            ("under", new Vector3(0f, 0f, 1f)),
            ("behind", new Vector3(0f, 0f, -5f)),
            ("off the side", new Vector3(20f, 0f, 10f)),
            ("past the far clip", new Vector3(0f, 0f, 1200f)),
        ];

        var order = pools.OrderBy(p => CarFX.PoolRank(camera, 563f / 1118f, p.At, Vector3.UnitZ, 0f)).Select(p => p.Name);

        Assert.Equal(expected, string.Join(", ", order));
    }

    // Behind the player's car the camera looks through every wheel's cloud, and a software
    // renderer blends each pixel of each puff: the spray in heavy rain must stay within its area
    // of sprites (square metres a car, the two wheels together, on average). A spray whose puffs
    // grew to twice their size over a whole fading life came to 77; this one on whole squares
    // rather than octagons, 38.
    [Fact]
    public void A_car_in_heavy_rain_throws_its_spray_within_the_sprite_area_a_car_may_cost()
    {
        const float areaBudget = 36f;
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, -200f);
        _fx.EnableRainParticles((int)Pitlane.Game.Race.Simulation.Weather.HeavyRain);
        _engine.Host.RunSeconds(1.0);

        var areas = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            _engine.Host.RunFrame();
            var area = 0f;
            foreach (var draw in _engine.Host.Renderer.LastFrame.Cameras[0].Meshes.Where(m => m.ObjectName.StartsWith("Spray", StringComparison.Ordinal)))
            {
                var (v, i) = (draw.Mesh!.Vertices, draw.Mesh.Indices);
                for (var t = 0; t < draw.Triangles * 3; t += 3)
                {
                    area += Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]).Length() / 2f;
                }
            }
            areas.Add(area);
        }

        Assert.True(areas.Average() > areaBudget / 4f, $"the spray is hardly there: {areas.Average():0.0} m² of puffs");
        Assert.True(areas.Average() <= areaBudget, $"{areas.Average():0.0} m² of puffs a frame, over {areaBudget} m²");
    }

    // The cursor is drawn on a ring rather than a whole quad: a pixel of the picture it leaves out
    // would be a hole in the ring. Each visible pixel is checked with its whole square, which is
    // how far filtering reaches.
    [Fact]
    public void The_ground_cursor_is_drawn_on_a_ring_that_holds_every_visible_pixel_of_its_picture()
    {
        var cursor = _car.GetComponentInChildren<Pitlane.Engine.Rendering.Effects.SpriteRenderer>()!;
        var shape = cursor.Shape;
        var picture = CursorPicture.Ring;
        Assert.Same(CursorPicture.Shape, shape);
        bool Inside(Vector2 q)
        {
            for (var i = 0; i < shape.Indices.Length; i += 3)
            {
                var (a, b, c) = (shape.Uvs[shape.Indices[i]], shape.Uvs[shape.Indices[i + 1]], shape.Uvs[shape.Indices[i + 2]]);
                var d = ((b.Y - c.Y) * (a.X - c.X)) + ((c.X - b.X) * (a.Y - c.Y));
                var u = (((b.Y - c.Y) * (q.X - c.X)) + ((c.X - b.X) * (q.Y - c.Y))) / d;
                var v = (((c.Y - a.Y) * (q.X - c.X)) + ((a.X - c.X) * (q.Y - c.Y))) / d;
                if (u >= 0f && v >= 0f && u + v <= 1f)
                {
                    return true;
                }
            }
            return false;
        }
        var visible = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.Pixels[(((y * picture.Width) + x) * 4) + 3] == 0)
                {
                    continue;
                }
                visible++;
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(x, y), new(x + 1, y), new(x, y + 1), new(x + 1, y + 1)])
                {
                    Assert.True(Inside(corner / picture.Width), $"pixel {x}, {y}");
                }
            }
        }
        Assert.True(visible > 1000);
        Assert.True(shape.TriangleCount < 200);
    }

    [Fact]
    public void A_broken_car_already_smoking_changes_nothing_not_even_the_engine_smoke()
    {
        _fx.PlayBrokenCarFX(true);
        _fx.smokeDamagedMotor!.Play();
        _fx.PlayBrokenCarFX(true);

        Assert.True(_fx.smokeBroken!.IsPlaying);
        Assert.True(_fx.smokeDamagedMotor.IsPlaying);
    }

    [Fact]
    public void Breaking_down_stops_the_engine_smoke_and_the_engine_smoke_is_found_by_its_name()
    {
        Assert.Equal(CarFX.DamagedMotorName, _fx.smokeDamagedMotor!.SceneObject.Name);
        _fx.PlayNearBrokenCarFX(true);
        _fx.PlayBrokenCarFX(true);

        Assert.False(_fx.smokeDamagedMotor.IsPlaying);
        Assert.True(_fx.smokeBroken!.IsPlaying);
    }

    [Theory]
    [InlineData(CarFX.GradientType.player)]
    [InlineData(CarFX.GradientType.opponent)]
    [InlineData(CarFX.GradientType.regular)]
    public void Each_owner_gets_its_trail_burst_and_cursor_colours(CarFX.GradientType type)
    {
        _fx.SetFXGradient(type);

        var (trail, burst, cursor) = type switch
        {
            CarFX.GradientType.player => (_fx.playerGradient, _fx.playerGradientFX, _fx.targetedPlayerColor),
            CarFX.GradientType.opponent => (_fx.opponentGradient, _fx.opponentGradientFX, _fx.opponentColor),
            _ => (_fx.regularGradient, _fx.regularGradientFX, Color.Clear),
        };
        Assert.Same(trail, _fx.carTrail!.Gradient);
        Assert.Same(burst, _fx.pushToPassFX!.ColorOverLifetime);
        Assert.Equal(cursor, _fx.CursorColor);
    }

    [Fact]
    public void A_wheel_keeps_counting_past_a_turn_while_the_simple_wheels_wrap()
    {
        var wheel = _car.GetComponentInChildren<CarWheel>()!;
        var simple = _car.GetComponentInChildren<CarLPRenderer>(includeInactive: true)!;
        wheel.rotation = new Vector3(350f, 0f, 0f);
        simple.rotation = 350f;

        wheel.UpdateWheel(20f, 0.02f);
        simple.UpdateWheels(20f, 0.02f);

        Assert.Equal(362f, wheel.rotation.X, 3);
        Assert.Equal(2f, simple.rotation, 3);
        Assert.Equal(4, simple.wheels.Length);
        Assert.All(simple.wheels, w => Assert.Equal(2f, EulerAngles.FromQuaternion(w.LocalRotation).X, 2));
    }

    [Fact]
    public void The_front_wheels_steer_by_the_simulated_angle_and_the_rear_ones_do_not()
    {
        var lights = _car.GetComponent<CarLights>()!;
        lights.Steer(0.2f);

        var wheels = _car.GetComponentsInChildren<CarWheel>();
        Assert.Equal(0.2f * 57.29578f, EulerAngles.FromQuaternion(wheels[0].Transform.Parent!.LocalRotation).Y, 2);
        Assert.Equal(0.2f * 57.29578f, EulerAngles.FromQuaternion(wheels[1].Transform.Parent!.LocalRotation).Y, 2);
        Assert.Equal(0f, EulerAngles.FromQuaternion(wheels[2].Transform.Parent!.LocalRotation).Y, 2);
    }

    [Fact]
    public void Brake_lights_glow_only_while_braking()
    {
        var lights = _car.GetComponent<CarLights>()!;
        lights.SetBraking(true);
        var lit = lights.brakeLights!.Material!.GetVector(ShaderProperties.EmissionColor);
        lights.SetBraking(false);

        Assert.True(lit.X > 0.5f);
        Assert.Equal(Vector4.Zero with { W = 1f }, lights.brakeLights.Material.GetVector(ShaderProperties.EmissionColor));
    }

    [Theory]
    [InlineData(null, "_A")]
    [InlineData(100101, "_A")]
    [InlineData(100102, "_B")]
    [InlineData(100126, "_Z")]
    [InlineData(100127, "_A")]
    [InlineData(100100, "_A")]
    [InlineData(1001, "_A")]
    [InlineData(10012, "_B")]
    public void The_livery_letter_reads_the_digits_after_the_fourth(int? livery, string letter) =>
        Assert.Equal(letter, CarLiverySwapper.GetLiveryLetter(livery));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    public void A_livery_the_car_lacks_is_logged_and_livery_zero_is_worn(int asked, int worn)
    {
        var swapper = _car.GetComponent<CarLiverySwapper>()!;
        swapper.liveryCount = 2;
        swapper.SwapLivery(asked);

        Assert.Equal(worn, swapper.CarLiveryIndex);
        Assert.Equal(asked is < 0 or >= 2, _engine.Lines.Any(l => l.Contains("Trying to set a livery that is out of bounds : liveryindex = " + asked, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_three_zones_take_their_paints_from_the_colour_numbers()
    {
        var swapper = _car.GetComponent<CarLiverySwapper>()!;
        swapper.Paint([1, 5, 42], Configuration.Instance.carPaintColors);
        var paint = swapper.paintMaterial!;

        Assert.Equal(Configuration.Instance.carPaintColors[1].ToVector4(), paint.GetVector(ShaderProperties.PaintA[0]));
        Assert.Equal(Configuration.Instance.carPaintColors[5].ToVector4(), paint.GetVector(ShaderProperties.PaintA[1]));
        Assert.Equal(Configuration.Instance.carPaintColors[0].ToVector4(), paint.GetVector(ShaderProperties.PaintA[2]));
    }

    [Theory]
    [InlineData(0f, 0.002f, 1f)]
    [InlineData(1f, 0.052f, 0f)]
    [InlineData(0.5f, 0.00825f, 0.4f)]
    public void The_fast_forward_glitch_jitters_by_the_cube_of_its_setting(float jitter, float amount, float threshold)
    {
        var effect = new SceneObject("Camera").AddComponent<NextEffect>();
        effect.scanLineJitter = jitter;
        effect.isOn = true;

        Assert.True(effect.Prepare(0f));
        var v = effect.Material!.GetVector(ShaderProperties.ScanLineJitter);
        Assert.Equal((amount, threshold, 0f, 0f), (MathF.Round(v.X, 5), MathF.Round(v.Y, 5), v.Z, v.W));
        effect.isOn = false;
        Assert.False(effect.Prepare(0f));
    }
}
