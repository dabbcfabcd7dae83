using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The top view's picture of the circuit: drawn once from straight above and laid on the ground where it was taken.</summary>
[Collection(LogCollection.Name)]
public sealed class TopViewPictureTests
{
    private static SceneObject Block(string name, Color colour, Vector3 at, Transform? parent = null)
    {
        var block = new SceneObject(name, parent);
        block.Transform.Position = at;
        block.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(20f, 2f, 20f));
        block.AddComponent<MeshRenderer>().Material = new Material(name, colour, MaterialKind.Unlit);
        return block;
    }

    // The picture's pixel over a ground point, the quad's texture coordinate (v up) mapped back to rows from the top.
    private static Color Under(RgbaImage picture, MeshRenderer quad, Vector2 ground)
    {
        var mesh = quad.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        var origin = quad.Transform.Position;
        // The quad is a rectangle: its texture coordinate is linear in the ground position.
        var a = mesh.Vertices[0] + origin;
        var b = mesh.Vertices[1] + origin;
        var d = mesh.Vertices[3] + origin;
        var p = new Vector3(ground.X, origin.Y, ground.Y);
        var s = Vector3.Dot(p - a, b - a) / (b - a).LengthSquared();
        var t = Vector3.Dot(p - a, d - a) / (d - a).LengthSquared();
        var uv = mesh.Uvs[0] + (s * (mesh.Uvs[1] - mesh.Uvs[0])) + (t * (mesh.Uvs[3] - mesh.Uvs[0]));
        var x = Math.Clamp((int)(uv.X * picture.Width), 0, picture.Width - 1);
        var y = Math.Clamp((int)((1f - uv.Y) * picture.Height), 0, picture.Height - 1);
        return picture.GetPixel(x, y);
    }

    [Fact]
    public void The_picture_is_drawn_once_without_the_cars_and_the_quad_shows_each_place_where_it_lies_in_place_of_the_ground()
    {
        using var engine = new EngineScope();
        var ground = new SceneObject("Terrain");
        var marks = new (string Name, Color Colour, Vector2 At)[]
        {
            ("north", Palette.Danger, new Vector2(300f, 0f)),
            ("south", Palette.Accent, new Vector2(-300f, 0f)),
            ("east", Palette.Warning, new Vector2(0f, 150f)),
            ("west", Palette.Success, new Vector2(60f, -150f)),
        };
        foreach (var (name, colour, at) in marks)
        {
            Block(name, colour, new Vector3(at.X, 0f, at.Y), ground.Transform);
        }

        // Scenery standing on the ground (a stand) is in the picture too, and hidden with the ground.
        var stand = Block("Stand", Palette.Secondary, new Vector3(150f, 0f, -120f));
        var carRoot = new SceneObject("Car");
        var car = Block("Car Body", Palette.Text, new Vector3(-100f, 1f, -100f), carRoot.Transform);
        var global = GlobalCamera.Build(Vector2.Zero, 450f, 800f);
        global.m_terrain = ground;
        global.m_inPicture.Add(stand);
        global.Cars = () => [carRoot.Transform, null];
        var camera = new Pitlane.Game.Race.Scene.RacingCamera(new EventService(), null, new CarDisplayModel());

        // Practice asks for the picture before the scene gives the top view its camera.
        camera.TakeScreen();
        camera.AttachGlobalCamera(global);
        camera.SetCameraType(CameraType.topView);
        // Until the picture is there the top view sees the ground itself, not a bare quad.
        Assert.True((ground.ActiveSelf, global.m_quad!.Enabled) == (true, false));
        // Drawn a band per frame: the ground stays until the last band is in.
        for (var frame = 0; frame < GlobalCamera.PictureBands; frame++)
        {
            Assert.True((ground.ActiveSelf, global.m_quad.Enabled) == (true, false), $"the quad showed after {frame} frames");
            engine.Host.RunFrame();
        }

        Assert.Null(global.PendingCapture);
        Assert.Equal([(GlobalCamera.CameraName, GlobalCamera.PictureWidth, GlobalCamera.PictureHeight)], engine.Host.Renderer.Captured);
        var picture = Assert.IsType<RgbaImage>(global.m_imageOverview);
        Assert.Same(picture, global.m_quad.Material!.Texture);
        Assert.True((ground.ActiveSelf, stand.ActiveSelf, global.m_quad.Enabled) == (false, false, true));
        foreach (var (name, colour, at) in marks.Append(("stand", Palette.Secondary, new Vector2(150f, -120f))))
        {
            Assert.True(Under(picture, global.m_quad, at) == colour, name + " is not under its place on the quad");
        }

        Assert.True(Under(picture, global.m_quad, new Vector2(-100f, -100f)) == Palette.GrassDark, "the car was drawn into the picture");
        Assert.True(car.ActiveSelf);
        // Drawn simpler from above, the car keeps its detailed copies on the card for the way back.
        Assert.True((car.GetComponent<MeshRenderer>()!.KeepOnCard, global.m_quad.KeepOnCard) == (true, true));

        camera.SetCameraType(CameraType.orbit);
        Assert.True((ground.ActiveSelf, stand.ActiveSelf, global.m_quad.Enabled) == (true, true, false));

        // A second picture asked for from the top view still has the ground and the stand in it.
        camera.SetCameraType(CameraType.topView);
        camera.TakeScreen();
        engine.Host.RunFrame();
        Assert.True((ground.ActiveSelf, stand.ActiveSelf) == (true, true));
        for (var frame = 1; frame < GlobalCamera.PictureBands; frame++)
        {
            engine.Host.RunFrame();
        }

        var second = Assert.IsType<RgbaImage>(global.m_imageOverview);
        Assert.True(Under(second, global.m_quad, new Vector2(150f, -120f)) == Palette.Secondary, "the stand is missing from the second picture");
        Assert.True((ground.ActiveSelf, stand.ActiveSelf, global.m_quad.Enabled) == (false, false, true));
    }

    // The top view frames the race in the part of the screen the HUD leaves free, so beyond the
    // picture's edge the screen shows under the HUD: cleared there to the plain ground colour, it
    // was a dark frame round the picture's sunlit grass.
    [Fact]
    public void Around_the_picture_the_top_view_shows_the_grass_at_the_pictures_edge()
    {
        using var engine = new EngineScope();
        var ground = new SceneObject("Terrain");
        var field = Block("Field", Palette.SceneGrass, new Vector3(0f, -1f, 0f), ground.Transform);
        field.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        var global = GlobalCamera.Build(Vector2.Zero, 450f, 800f);
        global.m_terrain = ground;
        Assert.Equal(GlobalCamera.GroundColour, global.RimColour);

        global.TakeScreen();
        for (var frame = 0; frame < GlobalCamera.PictureBands; frame++)
        {
            engine.Host.RunFrame();
        }

        Assert.NotNull(global.m_imageOverview);
        Assert.NotEqual(GlobalCamera.GroundColour, Palette.SceneGrass);
        Assert.Equal(Palette.SceneGrass.ToBytes(), global.RimColour.ToBytes());
    }

    [Fact]
    public void A_built_circuit_gives_the_top_view_its_ground_and_every_piece_of_scenery_the_picture_holds()
    {
        using var engine = new EngineScope();
        var circuits = CircuitsFile.ReadFile(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Circuits.json"));
        Pitlane.Game.Scenes.Circuit.CircuitBuilder.Build(circuits.Single(c => c.SceneName == "Yas_Marina"));
        var global = GlobalCamera.Build(Vector2.Zero, 450f, 800f);

        global.FindCircuit();

        Assert.Equal(Pitlane.Game.Scenes.Circuit.CircuitBuilder.TerrainTag, global.m_terrain?.Tag);
        Assert.Equal(GlobalCamera.SceneryInPicture, global.m_inPicture.Select(o => o.Name));
        // What the top view hides keeps its copies on the card, so leaving the top view sends nothing again.
        var hidden = global.m_inPicture.Prepend(global.m_terrain!).SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, r => Assert.True(r.KeepOnCard, r.Name + " lets its copies go"));
    }

    // From the highest top view the whole picture is in sight: its height fitted alone left the
    // picture's sides, a little wider than the portrait screen's, off the screen with the cars and
    // markers on the circuit's edges.
    [Fact]
    public void From_the_highest_top_view_every_circuits_whole_picture_is_on_the_portrait_screen()
    {
        using var engine = new EngineScope();
        const float aspect = ScreenSpace.ReferenceWidth / ScreenSpace.ReferenceHeight;
        var cut = new List<string>();
        foreach (var circuit in CircuitsFile.ReadFile(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Circuits.json")))
        {
            if (RaceCameraRig.TopViewFrame(circuit) is not { } frame)
            {
                continue;
            }

            var lens = new SceneObject("Lens").AddComponent<Camera>();
            lens.Transform.SetPositionAndRotation(new Vector3(frame.Centre.X, frame.ZoomMax, frame.Centre.Y), RaceCameraRig.TopViewRotation);
            lens.FieldOfView = RaceCameraRig.TopViewFieldOfView;
            // The tall side runs along the world's x axis, the wide one along z.
            var seen = (from x in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f }
                        select lens.WorldToViewportPoint(new Vector3(frame.Centre.X + (x * frame.Tall), 0f, frame.Centre.Y + (z * frame.Wide)), aspect)).ToList();
            if (seen.Min(v => v.X) < -0.001f || seen.Max(v => v.X) > 1.001f || seen.Min(v => v.Y) < -0.001f || seen.Max(v => v.Y) > 1.001f)
            {
                cut.Add($"{circuit.SceneName}: the picture spans {seen.Min(v => v.X):0.000}..{seen.Max(v => v.X):0.000} across, {seen.Min(v => v.Y):0.000}..{seen.Max(v => v.Y):0.000} up");
            }
        }

        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }
}
