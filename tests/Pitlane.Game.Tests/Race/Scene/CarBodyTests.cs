using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene;

/// <summary>The body of each class of car: its wheel openings, what it costs to draw, and where its race numbers sit.</summary>
[Collection(LogCollection.Name)]
public sealed class CarBodyTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    public static TheoryData<int> Classes => new() { 0, 1, 2, 3 };

    private static SceneObject Car(int gt)
    {
        var root = new SceneObject("Car " + gt);
        CarBuilder.Build(root, new CarVO { Name = "Class " + gt, GT = gt, Liveries = [1] });
        return root;
    }

    // Each number face in car space: its outward normal and the picture's right and up directions.
    private static List<(Vector3 Normal, Vector3 Right, Vector3 Up, Vector3[] Corners)> Faces(SceneObject car)
    {
        var mesh = car.GetComponentsInChildren<MeshFilter>(includeInactive: true).Single(f => f.SceneObject.Name == CarLights.NumbersName).Mesh!;
        var faces = new List<(Vector3, Vector3, Vector3, Vector3[])>();
        for (var q = 0; q < mesh.Vertices.Length; q += 4)
        {
            var corners = mesh.Vertices[q..(q + 4)];
            var uvs = mesh.Uvs[q..(q + 4)];
            Vector3 At(float u, bool top)
            {
                var v = top ? uvs.Max(w => w.Y) : uvs.Min(w => w.Y);
                return corners[Array.FindIndex(uvs, w => w.X == u && w.Y == v)];
            }

            faces.Add((mesh.Normals[q], Vector3.Normalize(At(1f, false) - At(0f, false)), Vector3.Normalize(At(0f, true) - At(0f, false)), corners));
        }

        return faces;
    }

    // Seen from the side a face looks out of (the viewer looks along minus its normal), the scene's
    // left-handed right is up × forward: a picture whose right runs the other way shows mirrored.
    [Theory]
    [MemberData(nameof(Classes))]
    public void Door_numbers_stand_upright_and_the_roof_number_points_its_top_at_the_nose_none_mirrored(int gt)
    {
        var faces = Faces(Car(gt));
        foreach (var (normal, right, up, _) in faces)
        {
            Assert.True(Vector3.Dot(Vector3.Cross(up, -normal), right) > 0.9f, $"class {gt}: the number facing {normal} shows mirrored");
        }

        var doors = faces.Where(f => MathF.Abs(f.Normal.X) > 0.9f).ToList();
        Assert.Equal(2, doors.Count);
        Assert.All(doors, d => Assert.True(d.Up.Y > 0.99f, $"class {gt}: a door number's top points {d.Up}"));
        var roof = faces.Where(f => f.Normal.Y > 0.9f).ToList();
        Assert.NotEmpty(roof);
        Assert.All(roof, r => Assert.True(r.Up.Z > 0.9f, $"class {gt}: the roof number's top points {r.Up}"));
    }

    // The chase camera looks over the car's tail at a grazing angle: a square roof plate is squashed
    // to a line there (a "1" reads as a bar on a stalk), so the plate must come out at least about
    // half as tall as it is wide on the screen.
    [Theory]
    [MemberData(nameof(Classes))]
    public void From_the_chase_camera_the_roof_number_is_not_squashed_flat(int gt)
    {
        var car = Car(gt);
        var look = car.GetComponentsInChildren<FreeLookCamera>(includeInactive: true).Single();
        var aspect = Aspect(car, look, look.RigAt(look.YAxis));
        Assert.True(aspect > 0.45f, $"class {gt}: the roof number shows {aspect:0.00} as tall as wide");
    }

    private static float Aspect(SceneObject car, FreeLookCamera look, FreeLookRig rig)
    {
        var eye = new Vector3(0f, rig.Height, -rig.Radius);
        var forward = Vector3.Normalize(look.LookAt!.LocalPosition - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var seen = Faces(car).Where(f => f.Normal.Y > 0.9f).SelectMany(f => f.Corners).Select(p =>
        {
            var d = p - eye;
            var depth = Vector3.Dot(d, forward);
            return new Vector2(Vector3.Dot(d, right) / depth, Vector3.Dot(d, up) / depth);
        }).ToList();

        return (seen.Max(p => p.Y) - seen.Min(p => p.Y)) / (seen.Max(p => p.X) - seen.Min(p => p.X));
    }

    // Wheels hidden behind flat sides make a box; the lower body opens over each axle so at
    // least the tyre's upper half shows from the side, down to the hub.
    [Theory]
    [MemberData(nameof(Classes))]
    public void The_body_opens_over_every_wheel_down_to_its_hub(int gt)
    {
        var shape = CarShape.ForClass(gt);
        var body = Car(gt).GetComponentsInChildren<MeshFilter>().Single(f => f.SceneObject.Name == CarBuilder.PaintName).Mesh!;
        foreach (var (x, z) in CarBuilder.WheelSpots(shape))
        {
            var outside = body.Vertices.Where(v => MathF.Sign(v.X) == MathF.Sign(x) && MathF.Abs(v.Z - z) < shape.WheelRadius && MathF.Abs(v.X) > MathF.Abs(x)).ToList();
            var lowest = outside.Min(v => v.Y);
            Assert.True(lowest >= shape.WheelRadius - 0.001f, $"class {gt}: the body comes down to {lowest:0.00} m over the wheel at {z}");
        }
    }

    // Seen from the chase camera a tyre standing above the bonnet reads as the wheel cutting
    // through the body: over every wheel the body's top stays above the tyre's crown.
    [Theory]
    [MemberData(nameof(Classes))]
    public void The_body_covers_the_crown_of_every_wheel(int gt)
    {
        var shape = CarShape.ForClass(gt);
        var r = shape.WheelRadius;
        var body = Car(gt).GetComponentsInChildren<MeshFilter>().Single(f => f.SceneObject.Name == CarBuilder.PaintName).Mesh!;
        foreach (var (x, z) in CarBuilder.WheelSpots(shape))
        {
            var rings = body.Vertices.Where(v => MathF.Sign(v.X) == MathF.Sign(x) && MathF.Abs(v.Z - z) < r).GroupBy(v => MathF.Round(v.Z, 3)).ToList();
            Assert.NotEmpty(rings);
            foreach (var ring in rings)
            {
                var crown = r + MathF.Sqrt((r * r) - ((ring.Key - z) * (ring.Key - z)));
                var top = ring.Max(v => v.Y);
                Assert.True(top > crown, $"class {gt}: over the wheel at {z} the body tops out at {top:0.00} m, {ring.Key - z:0.00} m from the axle, where the tyre reaches {crown:0.00} m");
            }
        }
    }

    // The start's grid shots stand around a car on its box, where on a staggered grid the other
    // column's cars stand diagonally ahead and behind: a shot from inside one showed its dark body
    // filling half the screen, and a shot past one hid the presented car behind it. Every shot at a
    // car's height keeps clear of every other car and sees its own car past none, on every shipped
    // grid (a high shot looks over the cars under it).
    [Fact]
    public void No_grid_shot_stands_in_a_car_on_another_box_or_looks_past_one()
    {
        var spots = Car(0).GetComponentsInChildren<GridCam>(includeInactive: true).Single().cam.Select(c => c.Transform.LocalPosition * Pitlane.Game.Race.Scene.RaceCameraRig.GridShotReach).ToList();
        foreach (var circuit in CircuitsFile.ReadFile(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Circuits.json")))
        {
            var boxes = (circuit.GridPositions ?? []).Select(g => (At: new Vector2(g.position.Y, g.position.X), Turn: g.rotation)).ToList();
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var k = 0; k < spots.Count; k++)
                {
                    if (spots[k].Y > 3f)
                    {
                        continue;
                    }

                    var turned = Vector3.Transform(spots[k], boxes[i].Turn);
                    var shot = boxes[i].At + new Vector2(turned.X, turned.Z);
                    var sight = Vector2.Normalize(boxes[i].At - shot);
                    var reach = Vector2.Distance(shot, boxes[i].At);
                    foreach (var other in boxes.Where((_, j) => j != i).Select(b => b.At))
                    {
                        Assert.True(Vector2.Distance(other, shot) >= 3.5f, $"{circuit.SceneName}: grid shot {k} of box {i} stands {Vector2.Distance(other, shot):0.0} m from the middle of another box's car");
                        var along = Vector2.Dot(other - shot, sight);
                        var aside = MathF.Abs((other - shot).X * sight.Y - ((other - shot).Y * sight.X));
                        Assert.False(along > 0f && along < reach && aside < 2.2f, $"{circuit.SceneName}: grid shot {k} of box {i} looks at its car past another box's car {aside:0.0} m off its line");
                    }
                }
            }
        }
    }

    // Each grid shot presents its car whole on the portrait screen, from both sides (the first and
    // third lights mirror their shot): the side shots stood so close that a portrait picture, a
    // third of a landscape one's width, cut the car's nose and tail off at its edges.
    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_grid_shot_shows_its_whole_car_on_the_portrait_screen(int gt)
    {
        var car = Car(gt);
        var points = car.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.Mesh is not null && f.SceneObject.ActiveInHierarchy && f.SceneObject.Name != PlanShadows.ObjectName)
            .SelectMany(f => f.Mesh!.Vertices.Select(v => f.Transform.TransformPoint(v))).ToList();
        Assert.NotEmpty(points);
        const float aspect = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        var cams = car.GetComponentsInChildren<GridCam>(includeInactive: true).Single().cam;
        var cut = new List<string>();
        foreach (var (cam, k) in cams.Select((c, k) => (c, k)))
        {
            foreach (var mirrored in new[] { false, true })
            {
                var spot = cam.Transform.LocalPosition * Pitlane.Game.Race.Scene.RaceCameraRig.GridShotReach;
                var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
                shot.Transform.Position = car.Transform.TransformPoint(mirrored ? spot with { X = -spot.X } : spot);
                shot.LookAt = cam.LookAt;
                shot.ScreenX = mirrored ? 1f - cam.ScreenX : cam.ScreenX;
                shot.FieldOfView = Pitlane.Game.Race.Scene.RaceCameraRig.GridShotFieldOfView;
                shot.UpdateState(0f, aspect);
                var lens = new SceneObject("Lens").AddComponent<Camera>();
                lens.Transform.SetPositionAndRotation(shot.Placement.Position, shot.Placement.Rotation);
                lens.FieldOfView = shot.Placement.FieldOfView;
                var seen = points.Select(p => lens.WorldToViewportPoint(p, aspect)).ToList();
                var (left, right) = (seen.Min(v => v.X), seen.Max(v => v.X));
                var (bottom, top) = (seen.Min(v => v.Y), seen.Max(v => v.Y));
                if (!(seen.All(v => v.Z > lens.NearClip) && left >= 0.02f && right <= 0.98f && bottom >= 0.02f && top <= 0.98f))
                {
                    cut.Add($"class {gt}: grid shot {k}{(mirrored ? " mirrored" : "")} shows the car over {left:0.00}..{right:0.00} across and {bottom:0.00}..{top:0.00} up");
                }
            }
        }

        Assert.Empty(cut);
    }

    // The grid-start path flies up the grid looking at its middle, and the third and fourth start
    // lights come back to it near its opening whenever the rival has no car to present: there
    // every car on the grid stands inside the portrait picture, on every shipped circuit.
    [Fact]
    public void The_grid_path_opens_on_the_whole_grid_within_the_portrait_picture()
    {
        const float aspect = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        var cut = new List<string>();
        foreach (var circuit in CircuitsFile.ReadFile(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Circuits.json")))
        {
            if (Pitlane.Game.Race.Scene.RaceCameraRig.GridPathOpening(circuit) is not { } opening)
            {
                continue;
            }

            var lens = new SceneObject("Lens").AddComponent<Camera>();
            lens.Transform.SetPositionAndRotation(opening.Eye, Transform.LookRotation(opening.Focus - opening.Eye, Vector3.UnitY));
            lens.FieldOfView = Pitlane.Game.Race.Scene.RaceCameraRig.GridPathFieldOfView;
            foreach (var (box, i) in (circuit.GridPositions ?? []).Select((g, i) => (g, i)))
            {
                // A car's footprint on its box, roof high, a little over the largest class's size.
                var at = new Vector3(box.position.Y, 0f, box.position.X);
                var seen = (from x in new[] { -1.1f, 1.1f } from y in new[] { 0f, 1.3f } from z in new[] { -2.6f, 2.6f }
                            select lens.WorldToViewportPoint(at + Vector3.Transform(new Vector3(x, y, z), box.rotation), aspect)).ToList();
                if (seen.Min(v => v.X) < 0f || seen.Max(v => v.X) > 1f || seen.Min(v => v.Y) < 0f || seen.Max(v => v.Y) > 1f)
                {
                    cut.Add($"{circuit.SceneName}: the car on box {i} stands over {seen.Min(v => v.X):0.00}..{seen.Max(v => v.X):0.00} across, {seen.Min(v => v.Y):0.00}..{seen.Max(v => v.Y):0.00} up");
                }
            }
        }

        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }

    // Out of a race (the headquarters, the versus studio, the pictures of the social screens) a
    // car carries no number, and its plates were drawn as blank squares on the doors; a race's
    // number puts them on with its own picture.
    [Theory]
    [MemberData(nameof(Classes))]
    public void A_car_shows_number_plates_only_once_it_is_given_a_race_number(int gt)
    {
        var car = Car(gt);
        var lights = car.GetComponent<CarLights>()!;
        Assert.False(lights.numbers!.SceneObject.ActiveInHierarchy, "a car with no race number shows blank plates");

        lights.SetNumber(7);

        Assert.True(lights.numbers.SceneObject.ActiveInHierarchy);
        Assert.Same(NumberPictures.For(7), lights.numbers.Material!.Texture);
    }

    // The race draws fourteen cars under a software renderer: a close car stays near 1 000
    // triangles, the same car on coarse wheels (a car across the grid) a tenth less, and the far
    // level (drawn for most of the field) a few hundred.
    [Theory]
    [MemberData(nameof(Classes))]
    public void A_car_stays_within_its_triangle_budget_at_every_level(int gt)
    {
        var car = Car(gt);
        int Triangles(string level, string? without) => car.Transform.Find(level)!.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => without is null || f.Mesh!.Name != without).Sum(f => f.Mesh!.Indices.Length / 3);

        var detailed = Triangles(CarBuilder.DetailedName, "Coarse Wheel");
        Assert.InRange(detailed, 1, 1100);
        Assert.InRange(Triangles(CarBuilder.DetailedName, "Wheel"), 1, detailed * 0.9);
        Assert.InRange(Triangles(CarBuilder.SimpleName, null), 1, 300);
    }
}
