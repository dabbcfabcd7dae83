using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// Builds a race car of one class into an empty root: a detailed level (three livery zones, glass,
/// trim, lights, race numbers, four wheels with the front pair on steering pivots) and a simple
/// level, the effects, the lift, the cameras' anchors and the crew's wheel anchors.
/// </summary>
public static class CarBuilder
{
    public const string TemplateFolder = "Prefabs/3DModels/Cars/";
    public const string CarTag = "Car";
    public const string DetailedName = "Detailed";
    public const string SimpleName = "Simple";
    public const string BodyName = "Body";
    public const string UpTrigger = "Up";
    public const string DownTrigger = "Down";
    public const string FreeLookName = "Free Look";
    public const string AimName = "Aim";

    /// <summary>The least share of the picture's height at which the car shows on its round wheels.</summary>
    public const float FineWheelsShare = 0.12f;

    /// <summary>The least share of the picture's height at which the car shows its detailed body.</summary>
    public const float DetailedShare = 0.05f;

    /// <summary>How far past a level's threshold a car's size must go before its level changes.</summary>
    public const float LevelMargin = 0.1f;

    /// <summary>Names of the four wheels: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>Makes a template for every car of the table, by its name, if none is registered yet.</summary>
    public static void RegisterTemplates(ResourceStore resources, IEnumerable<CarVO> cars)
    {
        foreach (var car in cars)
        {
            if (car.Name is { Length: > 0 } name && !resources.HasTemplate(TemplateFolder + name))
            {
                var copy = car;
                resources.RegisterTemplate(TemplateFolder + name, root => Build(root, copy));
            }
        }
    }

    /// <summary>Fills <paramref name="root"/> with a car of the class of <paramref name="car"/>.</summary>
    public static void Build(SceneObject root, CarVO car)
    {
        var shape = CarShape.ForClass(car.GT);
        root.Name = car.Name ?? shape.Name;
        root.Tag = CarTag;
        var paint = PaintMaterial();
        var detail = new SceneObject(DetailedName, root.Transform);
        var body = new SceneObject(BodyName, detail.Transform);
        var piles = new BodyPiles();
        Body(shape, piles);
        // One body mesh: red, green and blue vertex colours say which of the three paints shows.
        var bodyMesh = MeshCombiner.Combine(PaintName,
        [
            new MeshPart(piles.Zones[0].ToMesh("Zone 1"), Matrix4x4.Identity, Color.Red),
            new MeshPart(piles.Zones[1].ToMesh("Zone 2"), Matrix4x4.Identity, Color.Green),
            new MeshPart(piles.Zones[2].ToMesh("Zone 3"), Matrix4x4.Identity, Color.Blue),
        ]);
        var bodyPaint = Part(body, PaintName, bodyMesh, paint);

        var glass = new Material("Glass", Palette.Glass);
        glass.SetFloat(ShaderProperties.Smoothness, 0.95f);
        Part(body, "Glass", piles.Glass.ToMesh("Glass"), glass);
        Part(body, "Trim", piles.Trim.ToMesh("Trim"), new Material("Trim", Color.White));
        Part(body, "Head Lights", piles.Head.ToMesh("Head Lights"), new Material("Head Lights", Palette.HeadLight) { Unlit = true });
        var brake = Part(body, CarLights.BrakeLightsName, piles.Brake.ToMesh(CarLights.BrakeLightsName), new Material(CarLights.BrakeLightsName, Palette.TailLight));
        var numbers = Part(body, CarLights.NumbersName, piles.Numbers.ToMesh(CarLights.NumbersName), new Material(CarLights.NumbersName, Color.White));
        var wheels = Wheels(shape, detail);

        var simple = new SceneObject(SimpleName, root.Transform);
        var low = new MeshPile();
        SimpleBody(shape, low);
        var simplePaint = Part(simple, "Simple Body", MeshCombiner.Combine("Simple Body", [new MeshPart(low.ToMesh("Simple Body"), Matrix4x4.Identity, Color.Red)]), paint);
        // Four wheels on one coarse mesh, each on its own axle so it spins with the car's speed.
        var lowWheelMesh = WheelMesh(shape, 8, 0.62f, "Simple Wheel");
        var lowWheelMaterial = new Material("Simple Wheels", Color.White);
        var lp = simple.AddComponent<CarLPRenderer>();
        lp.wheels = [.. WheelSpots(shape).Select((spot, i) =>
        {
            var axle = Part(simple, "Simple " + WheelNames[i], lowWheelMesh, lowWheelMaterial);
            axle.Transform.LocalPosition = new Vector3(spot.X, shape.WheelRadius, spot.Z);
            return axle.Transform;
        })];

        // Detailed while the car fills an eighth of the picture's height; then the same car on
        // coarse wheels down to a twentieth, simple further off. A template is built under the
        // engine's inactive staging root: inactive parts count too.
        var detailGroup = root.AddComponent<LodGroup>();
        detailGroup.Size = shape.Sections[^1].Z - shape.Sections[0].Z;
        detailGroup.Margin = LevelMargin;
        var fine = wheels.Select(w => w.GetComponent<MeshRenderer>()!).ToArray();
        var coarse = wheels.Select(w => w.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!).ToArray();
        var shared = detail.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Except(fine).Except(coarse).ToArray();
        detailGroup.AddLevel(FineWheelsShare, [.. shared, .. fine]);
        detailGroup.AddLevel(DetailedShare, [.. shared, .. coarse]);
        detailGroup.AddLevel(0.004f, simple.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        var swapper = root.AddComponent<CarLiverySwapper>();
        swapper.paintMaterial = paint;
        swapper.materialsToSwap =
        [
            new MaterialSwap(simplePaint.GetComponent<MeshRenderer>()!, 0, [paint]),
            new MaterialSwap(bodyPaint.GetComponent<MeshRenderer>()!, 0, [paint]),
        ];
        var lights = root.AddComponent<CarLights>();
        lights.brakeLights = brake.GetComponent<MeshRenderer>();
        lights.numbers = numbers.GetComponent<MeshRenderer>();
        // A car has a race number only in a race: until one is given its plates would be blank squares.
        numbers.SetActive(false);
        lights.steering = [wheels[0].Transform.Parent!, wheels[1].Transform.Parent!];
        var animator = root.AddComponent<Animator>();
        animator.Machine
            .AddState(new AnimationClip(DownTrigger, 0.35f))
            .AddState(new AnimationClip(UpTrigger, 0.35f))
            .AddTriggerTransition(null, UpTrigger, UpTrigger)
            .AddTriggerTransition(null, DownTrigger, DownTrigger);
        animator.Machine.Play(DownTrigger);
        root.AddComponent<CarLift>().body = body.Transform;
        root.AddComponent<InterpolatedTransform>();

        Shadow(shape, root);
        PickBox(shape, root);
        CarFXBuilder.Build(root, shape);
        Anchors(shape, root);
    }

    /// <summary>The wheel centres on the ground plane: (side, along) for FL, FR, RL, RR.</summary>
    public static (float X, float Z)[] WheelSpots(CarShape shape) =>
    [
        (-shape.Track, shape.FrontAxle), (shape.Track, shape.FrontAxle), (-shape.Track, shape.RearAxle), (shape.Track, shape.RearAxle),
    ];

    public const string PaintName = "Paint";

    /// <summary>The layer a car's pick box is on: headquarters screens ray-cast it to tell a touched car.</summary>
    public const int CarLayer = 9;

    // A box around the body on the car layer at the root, so a ray names the car it hits.
    private static void PickBox(CarShape shape, SceneObject root)
    {
        var front = shape.Sections[^1].Z;
        var back = shape.Sections[0].Z;
        var width = 0f;
        var top = 0f;
        foreach (var section in shape.Sections)
        {
            width = MathF.Max(width, section.Width);
            top = MathF.Max(top, section.Top);
        }

        root.Layer = CarLayer;
        var box = root.AddComponent<Pitlane.Engine.Physics.BoxCollider>();
        box.Center = new Vector3(0f, top / 2f, (front + back) / 2f);
        box.Size = new Vector3(width * 2f, top, front - back);
    }

    // Glossy car paint; the livery swapper sets its three colours.
    private static Material PaintMaterial()
    {
        var material = new Material(PaintName, Palette.CarbonDark, MaterialKind.Paint);
        material.SetFloat(ShaderProperties.Smoothness, 0.8f);
        material.SetFloat(ShaderProperties.FresnelPower, 4f);
        return material;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    private sealed class BodyPiles
    {
        public MeshPile[] Zones { get; } = [new(), new(), new()];

        public MeshPile Glass { get; } = new();

        public MeshPile Trim { get; } = new();

        public MeshPile Head { get; } = new();

        public MeshPile Brake { get; } = new();

        public MeshPile Numbers { get; } = new();
    }

    // The body is lofted through its sections; each section ring has six corners, left to right
    // over the top: bottom, waist, roof edge, roof edge, waist, bottom. Zone 1 is the lower body,
    // zone 2 the roof and deck, zone 3 a stripe along the waist and the wing.
    private static void Body(CarShape shape, BodyPiles p)
    {
        var s = shape.Sections;
        Vector3[] Ring(BodySection k)
        {
            var shoulder = k.Cabin ? k.Belt : k.Top;
            var waist = k.Bottom + ((shoulder - k.Bottom) * 0.55f);
            return
            [
                new(-k.Width * 0.94f, k.Bottom, k.Z), new(-k.Width, waist, k.Z), new(-k.Width * 0.97f, shoulder, k.Z),
                new(-k.Roof, k.Top, k.Z), new(k.Roof, k.Top, k.Z),
                new(k.Width * 0.97f, shoulder, k.Z), new(k.Width, waist, k.Z), new(k.Width * 0.94f, k.Bottom, k.Z),
            ];
        }

        var white = Color.White;
        var arches = Arches(shape);
        // Sills run between the openings: from the end of the rear one to the start of the front one.
        var (sillBack, sillFront) = (arches[(arches.Length / 2) - 1].Z - 0.001f, arches[arches.Length / 2].Z + 0.001f);
        for (var i = 0; i < s.Length - 1; i++)
        {
            var cabin = s[i].Cabin && s[i + 1].Cabin;
            var entering = s[i].Cabin != s[i + 1].Cabin;
            var (first, last) = (Ring(s[i]), Ring(s[i + 1]));
            // The wheel openings cut the lower body between the sections: extra rings along the
            // segment whose lower corners rise over each wheel.
            float[] cuts = [0f, .. arches.Select(c => (c.Z - s[i].Z) / (s[i + 1].Z - s[i].Z)).Where(t => t > 0f && t < 1f).Order(), 1f];
            var rings = cuts.Select(t => Arched(first, last, t, arches)).ToArray();
            for (var k = 0; k < rings.Length - 1; k++)
            {
                Segment(p, rings[k], rings[k + 1], cabin, entering);
                if (rings[k][0].Z >= sillBack && rings[k + 1][0].Z <= sillFront)
                {
                    Skirts(p.Trim, rings[k], rings[k + 1]);
                }
            }
        }

        WheelWells(shape, p.Trim);

        // Tail and nose panels, with the lights on them.
        var rear = Ring(s[0]);
        var nose = Ring(s[^1]);
        Cap(p.Zones[0], rear, -Vector3.UnitZ);
        Cap(p.Zones[0], nose, Vector3.UnitZ);
        var r = s[0];
        var n = s[^1];
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Lamps that sweep out to the corners, taller at the outside, and a thin bar joining the
            // tail lamps: the shapes a player knows a car's ends by.
            var tail = r.Bottom + ((r.Top - r.Bottom) * 0.64f);
            var back = r.Z - 0.015f;
            p.Brake.Quad(new Vector3(side * r.Width * 0.3f, tail - 0.05f, back), new Vector3(side * r.Width * 0.9f, tail - 0.08f, back), new Vector3(side * r.Width * 0.9f, tail + 0.07f, back), new Vector3(side * r.Width * 0.3f, tail + 0.05f, back), Color.White, -Vector3.UnitZ);
            var lamp = n.Bottom + ((n.Top - n.Bottom) * 0.6f);
            var face = n.Z + 0.015f;
            p.Head.Quad(new Vector3(side * n.Width * 0.32f, lamp - 0.035f, face), new Vector3(side * n.Width * 0.88f, lamp - 0.06f, face), new Vector3(side * n.Width * 0.88f, lamp + 0.07f, face), new Vector3(side * n.Width * 0.32f, lamp + 0.035f, face), Color.White, Vector3.UnitZ);
        }

        var bar = r.Bottom + ((r.Top - r.Bottom) * 0.64f);
        p.Brake.Quad(new Vector3(-r.Width * 0.3f, bar - 0.015f, r.Z - 0.016f), new Vector3(r.Width * 0.3f, bar - 0.015f, r.Z - 0.016f), new Vector3(r.Width * 0.3f, bar + 0.015f, r.Z - 0.016f), new Vector3(-r.Width * 0.3f, bar + 0.015f, r.Z - 0.016f), Color.White, -Vector3.UnitZ);
        // A dark diffuser across the bottom of the tail.
        p.Trim.Quad(new Vector3(-r.Width * 0.85f, r.Bottom + 0.02f, r.Z - 0.012f), new Vector3(r.Width * 0.85f, r.Bottom + 0.02f, r.Z - 0.012f), new Vector3(r.Width * 0.85f, r.Bottom + 0.15f, r.Z - 0.012f), new Vector3(-r.Width * 0.85f, r.Bottom + 0.15f, r.Z - 0.012f), Palette.CarbonDark, -Vector3.UnitZ);

        p.Trim.Quad(new Vector3(-n.Width * 0.4f, n.Bottom + 0.04f, n.Z + 0.012f), new Vector3(n.Width * 0.4f, n.Bottom + 0.04f, n.Z + 0.012f), new Vector3(n.Width * 0.4f, n.Bottom + 0.16f, n.Z + 0.012f), new Vector3(-n.Width * 0.4f, n.Bottom + 0.16f, n.Z + 0.012f), Palette.CarbonDark, Vector3.UnitZ);

        if (shape.Splitter)
        {
            p.Trim.Box(new Vector3(0f, Math.Max(0.06f, n.Bottom - 0.08f), n.Z - 0.1f), new Vector3(n.Width * 2.1f, 0.05f, 0.5f), 0f, Palette.CarbonDark);
        }

        if (shape.WingWidth > 0f)
        {
            var z = r.Z + 0.3f;
            p.Zones[2].Box(new Vector3(0f, shape.WingHeight, z), new Vector3(shape.WingWidth, 0.06f, shape.WingChord), 0f, Color.White, true);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                p.Trim.Box(new Vector3(side * shape.WingWidth * 0.3f, r.Top - 0.05f, z), new Vector3(0.04f, shape.WingHeight - r.Top + 0.05f, 0.14f), 0f, Palette.CarbonDark);
                p.Zones[1].Box(new Vector3(side * shape.WingWidth / 2f, shape.WingHeight - 0.14f, z), new Vector3(0.03f, 0.3f, shape.WingChord + 0.1f), 0f, Color.White, true);
            }
        }

        if (shape.Fins)
        {
            var cabinEnd = s.First(k => k.Cabin);
            p.Zones[1].Box(new Vector3(0f, cabinEnd.Top - 0.2f, (r.Z + cabinEnd.Z) / 2f), new Vector3(0.04f, 0.34f, cabinEnd.Z - r.Z), 0f, Color.White, true);
        }

        // Mirrors on thin stalks, body-coloured.
        var front = s.First(k => k.Cabin);
        var screen = s.Last(k => k.Cabin);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            p.Zones[1].Box(new Vector3(side * (screen.Width + 0.1f), screen.Belt + 0.02f, screen.Z - 0.2f), new Vector3(0.14f, 0.1f, 0.14f), 0f, Color.White, true);
        }

        // Race numbers on both doors and the roof: one picture, cut per car.
        var mid = s[s.Length / 2];
        var door = (front.Z + screen.Z) / 2f;
        var h = mid.Bottom + ((mid.Belt - mid.Bottom) * 0.55f);
        var size = MathF.Min(0.36f, (mid.Belt - mid.Bottom) * 0.55f);
        var width = mid.Width + 0.02f;
        p.Numbers.TexturedQuad(new Vector3(-width, h - size, door + size), new Vector3(-width, h - size, door - size), new Vector3(-width, h + size, door - size), new Vector3(-width, h + size, door + size), Color.White, -Vector3.UnitX);
        p.Numbers.TexturedQuad(new Vector3(width, h - size, door - size), new Vector3(width, h - size, door + size), new Vector3(width, h + size, door + size), new Vector3(width, h + size, door - size), Color.White, Vector3.UnitX);
        RoofNumber(s, p.Numbers);
    }

    // The roof number reads upright from behind, the race's own view: the picture's top toward the
    // nose. That camera sees the roof at a grazing angle, so the plate runs longer along the car than
    // across it, and it bends over the roof's sections instead of floating over the slopes.
    private static void RoofNumber(BodySection[] s, MeshPile numbers)
    {
        var cabin = s.Where(k => k.Cabin).ToArray();
        var roof = cabin.MaxBy(k => k.Top);
        var half = MathF.Min(0.3f, roof.Roof * 0.62f);
        var length = MathF.Min(half * RoofNumberStretch, ((cabin[^1].Z - cabin[0].Z) / 2f) - 0.05f);
        // Mostly behind the crest, where the roof faces a camera that follows the car.
        var centre = Math.Clamp(roof.Z - (length * 0.6f), cabin[0].Z + length + 0.05f, cabin[^1].Z - length - 0.05f);
        var (back, front) = (centre - length, centre + length);
        float TopAt(float z) => Along(s, z, k => k.Top) + 0.012f;

        float[] cuts = [back, .. s.Select(k => k.Z).Where(z => z > back && z < front), front];
        for (var i = 0; i < cuts.Length - 1; i++)
        {
            var (z0, z1) = (cuts[i], cuts[i + 1]);
            var (y0, y1) = (TopAt(z0), TopAt(z1));
            numbers.TexturedQuad(
                new Vector3(-half, y0, z0), new Vector3(half, y0, z0), new Vector3(half, y1, z1), new Vector3(-half, y1, z1),
                Color.White, Vector3.UnitY, (z0 - back) / (front - back), (z1 - back) / (front - back));
        }
    }

    /// <summary>How much longer than wide the roof number is.</summary>
    public const float RoofNumberStretch = 2.2f;

    // One stretch of the lofted body between two rings.
    private static void Segment(BodyPiles p, Vector3[] a, Vector3[] b, bool cabin, bool entering)
    {
        var white = Color.White;
        for (var f = 0; f < a.Length - 1; f++)
        {
            var centre = (a[f] + a[f + 1] + b[f] + b[f + 1]) / 4f;
            var outward = new Vector3(centre.X, centre.Y - 0.5f, 0f);
            if (f == 3)
            {
                outward = Vector3.UnitY;
            }

            MeshPile target;
            if (f is 2 or 4)
            {
                target = cabin || entering ? p.Glass : p.Zones[1];
            }
            else if (f == 3)
            {
                target = entering ? p.Glass : p.Zones[1];
            }
            else if (f is 1 or 5)
            {
                target = p.Zones[0];
            }
            else
            {
                target = p.Zones[0];
            }

            target.Quad(a[f], a[f + 1], b[f + 1], b[f], white, outward);
        }

        // A stripe along the waist in the third colour, just proud of the body.
        foreach (var side in (ReadOnlySpan<int>)[1, 5])
        {
            var lift = new Vector3(side == 1 ? -0.012f : 0.012f, 0f, 0f);
            var a0 = Vector3.Lerp(a[side], a[side + 1], 0.35f) + lift;
            var a1 = Vector3.Lerp(a[side], a[side + 1], 0.7f) + lift;
            var b0 = Vector3.Lerp(b[side], b[side + 1], 0.35f) + lift;
            var b1 = Vector3.Lerp(b[side], b[side + 1], 0.7f) + lift;
            p.Zones[2].Quad(a0, a1, b1, b0, white, new Vector3(side == 1 ? -1f : 1f, 0f, 0f));
        }

        // The underside, dark.
        p.Trim.Quad(a[0], a[^1], b[^1], b[0], Palette.CarbonDark, -Vector3.UnitY);
    }

    // Cut points along the car and the height the lower body rises to there: a low-poly round
    // opening over each axle, its top kept under the body's shoulder.
    private static (float Z, float Height)[] Arches(CarShape shape)
    {
        var r = shape.WheelRadius;
        var reach = r * 1.2f;
        var cuts = new List<(float, float)>();
        foreach (var axle in (ReadOnlySpan<float>)[shape.RearAxle, shape.FrontAxle])
        {
            cuts.Add((axle - reach - 0.02f, 0f));
            foreach (var t in (ReadOnlySpan<float>)[-1f, -0.7f, 0f, 0.7f, 1f])
            {
                cuts.Add((axle + (t * reach), r + (reach * MathF.Sqrt(1f - (t * t)))));
            }

            cuts.Add((axle + reach + 0.02f, 0f));
        }

        return [.. cuts.OrderBy(c => c.Item1)];
    }

    // A ring between two section rings, its bottom corners raised to the arch there.
    private static Vector3[] Arched(Vector3[] first, Vector3[] last, float t, (float Z, float Height)[] arches)
    {
        var ring = new Vector3[first.Length];
        for (var v = 0; v < ring.Length; v++)
        {
            ring[v] = Vector3.Lerp(first[v], last[v], t);
        }

        // The arch's outline runs straight between its cut points, so a section that falls inside an
        // opening is raised with it.
        var z = ring[0].Z;
        var lift = 0f;
        for (var c = 0; c < arches.Length - 1; c++)
        {
            var (z0, h0) = arches[c];
            var (z1, h1) = arches[c + 1];
            if (z >= z0 && z <= z1 && z1 > z0)
            {
                lift = float.Lerp(h0, h1, (z - z0) / (z1 - z0));
            }
        }

        var shoulder = MathF.Min(ring[2].Y, ring[^3].Y);
        lift = MathF.Min(lift, shoulder - 0.1f);
        foreach (var (bottom, waist) in (ReadOnlySpan<(int, int)>)[(0, 1), (ring.Length - 1, ring.Length - 2)])
        {
            if (lift > ring[bottom].Y)
            {
                // The opening's edge sits just inside the waist line.
                ring[bottom] = new Vector3(ring[waist].X * 0.97f, lift, z);
                ring[waist] = ring[waist] with { Y = MathF.Max(ring[waist].Y, lift + 0.05f) };
            }
        }

        return ring;
    }

    // Dark sills along the foot of both sides.
    private static void Skirts(MeshPile trim, Vector3[] a, Vector3[] b)
    {
        foreach (var (bottom, waist, side) in (ReadOnlySpan<(int, int, float)>)[(0, 1, -1f), (a.Length - 1, a.Length - 2, 1f)])
        {
            var proud = new Vector3(side * 0.012f, 0f, 0f);
            trim.Quad(a[bottom] + proud, b[bottom] + proud, Vector3.Lerp(b[bottom], b[waist], 0.3f) + proud, Vector3.Lerp(a[bottom], a[waist], 0.3f) + proud, Palette.CarbonDark, new Vector3(side, 0f, 0f));
        }
    }

    // A dark lining inside each opening so the car is not seen through over the wheels.
    private static void WheelWells(CarShape shape, MeshPile trim)
    {
        var r = shape.WheelRadius;
        var reach = r * 1.2f;
        foreach (var (x, z) in WheelSpots(shape))
        {
            var side = MathF.Sign(x);
            var inner = side * (MathF.Abs(x) - (shape.WheelWidth * 0.5f) - 0.03f);
            // No higher than the opening itself, or it shows through a low bonnet.
            var top = MathF.Min(r + reach, Along(shape.Sections, z, k => k.Cabin ? k.Belt : k.Top) - 0.1f);
            trim.Quad(new Vector3(inner, 0.05f, z - reach), new Vector3(inner, 0.05f, z + reach), new Vector3(inner, top, z + reach), new Vector3(inner, top, z - reach), Palette.CarbonDark, new Vector3(side, 0f, 0f));
        }
    }

    // A section's value at a point along the car, straight between sections as the loft draws it.
    private static float Along(BodySection[] s, float z, Func<BodySection, float> value)
    {
        for (var i = 0; i < s.Length - 1; i++)
        {
            if (z <= s[i + 1].Z)
            {
                return float.Lerp(value(s[i]), value(s[i + 1]), Math.Clamp((z - s[i].Z) / (s[i + 1].Z - s[i].Z), 0f, 1f));
            }
        }

        return value(s[^1]);
    }

    private static void Cap(MeshPile pile, Vector3[] ring, Vector3 outward)
    {
        var centre = ring.Aggregate(Vector3.Zero, (a, b) => a + b) / ring.Length;
        for (var i = 0; i < ring.Length; i++)
        {
            pile.Triangle(centre, ring[i], ring[(i + 1) % ring.Length], Color.White, outward);
        }
    }

    private static void SimpleBody(CarShape shape, MeshPile pile)
    {
        var s = shape.Sections;
        var length = s[^1].Z - s[0].Z;
        var lowTop = s.Where(k => !k.Cabin).Average(k => k.Top);
        var width = s.Max(k => k.Width) * 2f;
        pile.Box(new Vector3(0f, s[0].Bottom, (s[0].Z + s[^1].Z) / 2f), new Vector3(width, lowTop - s[0].Bottom, length), 0f, Color.White);
        var cabin = s.Where(k => k.Cabin).ToArray();
        var top = cabin.Max(k => k.Top);
        pile.Box(new Vector3(0f, lowTop, (cabin[0].Z + cabin[^1].Z) / 2f), new Vector3(cabin.Max(k => k.Roof) * 2f, top - lowTop, cabin[^1].Z - cabin[0].Z), 0f, Palette.Glass, Color.White);
    }

    private static SceneObject[] Wheels(CarShape shape, SceneObject detail)
    {
        var wheels = new SceneObject[4];
        var spots = WheelSpots(shape);
        var wheelMesh = WheelMesh(shape, 14, 0.64f, "Wheel");
        // Eight sides stray from the round by under half a pixel while the car is smaller than
        // an eighth of the picture, and cost little more than half the triangles.
        var coarseMesh = WheelMesh(shape, 8, 0.64f, "Coarse Wheel");
        var material = new Material("Wheel", Color.White);
        for (var i = 0; i < 4; i++)
        {
            var (x, z) = spots[i];
            // Front wheels hang from a pivot that steers; every wheel spins about its own axle.
            var pivot = new SceneObject(i < 2 ? "Steer " + WheelNames[i][6..] : "Axle " + WheelNames[i][6..], detail.Transform);
            pivot.Transform.LocalPosition = new Vector3(x, shape.WheelRadius, z);
            var wheel = new SceneObject(WheelNames[i], pivot.Transform);
            wheel.AddComponent<MeshFilter>().Mesh = wheelMesh;
            wheel.AddComponent<MeshRenderer>().Material = material;
            wheel.AddComponent<CarWheel>();
            // A child, so it turns with the wheel it stands in for.
            Part(wheel, "Coarse " + WheelNames[i], coarseMesh, material);
            wheels[i] = wheel;
        }

        return wheels;
    }

    private static Mesh WheelMesh(CarShape shape, int sides, float rim, string name)
    {
        var pile = new MeshPile();
        pile.Wheel(Vector3.Zero, shape.WheelRadius, shape.WheelWidth, sides, Palette.Rubber, Palette.Rim, shape.WheelRadius * rim);
        return pile.ToMesh(name);
    }

    // A soft dark patch under the car, for scenes that cast no shadows.
    private static void Shadow(CarShape shape, SceneObject root)
    {
        var obj = new SceneObject(PlanShadows.ObjectName, root.Transform);
        var blob = obj.AddComponent<BlobShadow>();
        blob.Size = new Vector2((shape.Sections.Max(k => k.Width) * 2f) + 0.6f, shape.Sections[^1].Z - shape.Sections[0].Z + 0.8f);
        blob.GroundHeight = 0.03f;
        blob.Opacity = 0.55f;
        obj.AddComponent<PlanShadows>();
    }

    // The free-look camera's three rigs, the four grid cameras, the grid panel and the crew's wheel anchors.
    private static void Anchors(CarShape shape, SceneObject root)
    {
        var look = new SceneObject(FreeLookName, root.Transform);
        var freeLook = look.AddComponent<FreeLookCamera>();
        freeLook.Bottom = new FreeLookRig(1.6f, 7f);
        freeLook.Middle = new FreeLookRig(3.4f, 10f);
        freeLook.Top = new FreeLookRig(9f, 15f);
        freeLook.YAxis = 0.62f;
        freeLook.FieldOfView = 52f;
        freeLook.Follow = root.Transform;
        var aim = new SceneObject(AimName, root.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 0.6f, 9f);
        freeLook.LookAt = aim.Transform;
        freeLook.Enabled = false;

        var grid = new SceneObject(GridCam.ObjectName, root.Transform);
        var gridCam = grid.AddComponent<GridCam>();
        // Head-on, the right side, high behind, low on the left: the grid's other column
        // stands its cars diagonally ahead and behind, so no shot looks along those diagonals.
        // The side shots stand far enough out for the whole car to fit a portrait picture's width.
        Vector3[] spots = [new(0f, 1.3f, 3.4f), new(5.2f, 0.8f, 1.2f), new(0f, 2.2f, -7f), new(-5.8f, 0.55f, -0.4f)];
        gridCam.cam = new VirtualCamera[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            var cam = new SceneObject("Grid Cam " + i, grid.Transform);
            cam.Transform.LocalPosition = spots[i];
            var virtualCamera = cam.AddComponent<VirtualCamera>();
            virtualCamera.LookAt = root.Transform;
            virtualCamera.FieldOfView = 40f;
            virtualCamera.Enabled = false;
            gridCam.cam[i] = virtualCamera;
        }

        var panel = new SceneObject(GridCam.PanelAnchorName, root.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var crew = new SceneObject(PitCarWheel.ObjectName, root.Transform);
        crew.AddComponent<PitCarWheel>();
        foreach (var (x, z) in WheelSpots(shape))
        {
            var anchor = new SceneObject("Crew Anchor", crew.Transform);
            anchor.Transform.LocalPosition = new Vector3(x * 1.9f, 0f, z);
        }
    }
}
