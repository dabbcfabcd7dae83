using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Ui;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Pictures drawn through the real renderer in the shared hidden window, checked pixel by pixel.</summary>
[Collection(NativeCollection.Name)]
public sealed class WindowRenderTests(WindowSession window)
{
    private static readonly Color Sky = Color.FromBytes(135, 190, 235);
    private static readonly Color BoxColor = Color.FromBytes(220, 50, 47);
    private static readonly Color PanelColor = Color.FromBytes(40, 200, 90);
    private static readonly Color Orange = Color.FromBytes(250, 150, 20);
    private static readonly Color Magenta = Color.FromBytes(255, 0, 255);

    [WindowFact]
    public void Scene_draws_with_the_sky_a_lit_box_on_its_own_side_and_a_panel_at_the_bottom() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Picture", _ => BuildScene());
        runtime.Scenes.LoadScene("Picture");

        runtime.Run(2);
        var picture = host.Renderer.ReadLastFrame()!;
        var screenshot = Path.Combine(Path.GetTempPath(), "pitlane-window-" + Guid.NewGuid().ToString("N") + ".png");
        var written = host.Graphics.CaptureScreenshot(screenshot);

        Assert.Equal((WindowSession.Width, WindowSession.Height), (picture.Width, picture.Height));
        // Top corners: only sky.
        AssertNear(Sky, picture[5, 5]);
        AssertNear(Sky, picture[194, 5]);
        // The box stands at +x in the scene, so it shows right of centre; the sun faces its front.
        var lit = picture[150, 200];
        Assert.True(lit.R > 200 && lit.G < 90 && lit.B < 90, $"lit box front expected at (150, 200), found {Describe(lit)}");
        AssertNear(Sky, picture[50, 200]);
        // The panel fills the bottom tenth of the reference layout (y-up: bottom rows of the picture).
        AssertNear(PanelColor, picture[100, 395]);
        AssertNear(PanelColor, picture[5, 365]);
        AssertNear(Sky, picture[5, 345]);

        Assert.True(written, "screenshot written");
        Assert.True(new FileInfo(screenshot).Length > 100);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(screenshot)[..4]);
        File.Delete(screenshot);
    });

    [WindowFact]
    public void Overlay_pictures_show_the_chosen_part_upright_tinted_inside_their_clip_and_follow_pixel_changes() => window.Run(host =>
    {
        var data = Directory.CreateTempSubdirectory("pitlane-data-");
        try
        {
            // A picture file: yellow top half over a magenta bottom half.
            Directory.CreateDirectory(Path.Combine(data.FullName, "Pictures"));
            var stripes = Checkerboard.Rows(4, 4, Color.Yellow, Color.Yellow, Magenta, Magenta);
            PngWriter.Write(Path.Combine(data.FullName, "Pictures", "Stripes.png"), stripes.Width, stripes.Height, stripes.Rgba);

            var board = new Checkerboard();
            using var runtime = new EngineRuntime(host, EngineOptions.ForTests(data.FullName));
            runtime.Scenes.Register("Overlay", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
            runtime.Scenes.LoadScene("Overlay");
            runtime.Render.CollectingOverlay += (items, _) =>
            {
                // The top-left quarter of the board (y-up source), tinted, with its right quarter clipped away.
                items.Add(new OverlayItem(OverlayKind.Quad, new Rect(20, 220, 160, 160), new Color(1f, 0.5f, 1f), 0,
                    Texture: board, Source: new Rect(0f, 0.5f, 0.5f, 0.5f), Clip: new Rect(20, 220, 120, 160)));
                // Drawn after a clipped item and outside its clip: the clip must have ended.
                items.Add(new OverlayItem(OverlayKind.Quad, new Rect(140, 100, 50, 50), Orange, 0));
                items.Add(new OverlayItem(OverlayKind.Quad, new Rect(20, 20, 100, 100), Color.White, 0, TexturePath: "pictures/stripes"));
            };

            // Another layer draws after the items, scaled like them: a white square in the top-right corner.
            host.Renderer.DrawAfterOverlay = (scale, height) =>
                Raylib_cs.Raylib.DrawRectangle((WindowSession.Width - 10) * scale, 0, 10 * scale, 10 * scale, NativeColor.White);

            runtime.Run(2);
            var picture = host.Renderer.ReadLastFrame()!;
            AssertNear(Color.White, picture[195, 5]);
            // Cells of the quarter, 80 px each, y-down in the picture: red | black over black | half green.
            AssertNear(Color.Red, picture[60, 60]);
            AssertNear(Color.Black, picture[120, 60]);
            AssertNear(Color.Black, picture[60, 140]);
            AssertNear(Color.FromBytes(0, 128, 0), picture[120, 140]);
            AssertNear(Color.FromBytes(0, 128, 0), picture[136, 140]);
            AssertNear(Sky, picture[144, 140]);
            AssertNear(Sky, picture[170, 60]);
            AssertNear(Orange, picture[165, 275]);
            AssertNear(Color.Yellow, picture[70, 300]);
            AssertNear(Magenta, picture[70, 360]);
            // The window is shared, so other tests' pictures may still be on the card.
            var onCard = host.Renderer.Textures.Count;
            runtime.Run(1);
            Assert.Equal(onCard, host.Renderer.Textures.Count);

            board.Recolour(Color.Blue);
            Assert.True(host.Renderer.Textures.Unload("pictures/stripes"));
            Assert.Equal(onCard - 1, host.Renderer.Textures.Count);
            runtime.Run(1);
            picture = host.Renderer.ReadLastFrame()!;
            AssertNear(Color.Blue, picture[60, 60]);
            AssertNear(Color.Yellow, picture[70, 300]);
            Assert.Equal(onCard, host.Renderer.Textures.Count);
        }
        finally
        {
            host.Renderer.DrawAfterOverlay = null;
            data.Delete(recursive: true);
        }
    });

    [WindowFact]
    public void Textured_box_shows_its_picture_the_right_way_up() => window.Run(host =>
    {
        // Red top rows over blue bottom rows; on the box's near face v runs along +x.
        var picture = Checkerboard.Rows(8, 8, Color.Red, Color.Red, Color.Blue, Color.Blue);
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Box", _ =>
        {
            var camera = SkyCamera();
            new SceneObject("Sun").AddComponent<Light>().Intensity = 1f;
            var box = new SceneObject("Box");
            box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
            box.AddComponent<MeshRenderer>().Material = new Material("Picture") { Texture = picture };
        });
        runtime.Scenes.LoadScene("Box");

        runtime.Run(2);
        var frame = host.Renderer.ReadLastFrame()!;
        var left = frame[60, 200];
        var right = frame[140, 200];
        Assert.True(left.B > 200 && left.R < 60, $"bottom of the picture (blue) expected left, found {Describe(left)}");
        Assert.True(right.R > 200 && right.B < 60, $"top of the picture (red) expected right, found {Describe(right)}");
        AssertNear(Sky, frame[5, 5]);
    });

    [WindowFact]
    public void A_moving_mesh_that_names_the_vertices_it_edited_has_just_those_sent_again() => window.Run(host =>
    {
        // Two quads facing the camera, left red and right green; both sides drawn (a mark's material).
        var mesh = new Mesh("Two quads")
        {
            Vertices = [new(-1.5f, -1f, 0f), new(-1.5f, 1f, 0f), new(-0.3f, 1f, 0f), new(-0.3f, -1f, 0f), new(0.3f, -1f, 0f), new(0.3f, 1f, 0f), new(1.5f, 1f, 0f), new(1.5f, -1f, 0f)],
            Colors = [Color.Red, Color.Red, Color.Red, Color.Red, Color.Green, Color.Green, Color.Green, Color.Green],
            Indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7],
            Dynamic = true,
        };
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Quads", _ =>
        {
            var camera = SkyCamera();
            var quads = new SceneObject("Quads");
            quads.AddComponent<MeshFilter>().Mesh = mesh;
            quads.AddComponent<MeshRenderer>().Material = new Material("Marks", Color.White, MaterialKind.Line);
        });
        runtime.Scenes.LoadScene("Quads");
        runtime.Run(2);

        // The right quad turns blue and says so; the left one is repainted white without a word,
        // so the card's copy keeps it red: proof that only the named vertices went.
        for (var v = 0; v < 4; v++)
        {
            mesh.Colors[v] = Color.White;
            mesh.Colors[v + 4] = Color.Blue;
        }
        mesh.MarkChanged(4, 4);
        runtime.Run(1);
        var frame = host.Renderer.ReadLastFrame()!;

        Assert.Equal([Describe(new NativeColor(255, 0, 0, 255)), Describe(new NativeColor(0, 0, 255, 255))], new[] { Describe(frame[48, 200]), Describe(frame[152, 200]) });
        AssertNear(Sky, frame[100, 200]);
    });

    [WindowTheory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_moving_mesh_with_a_fixed_surface_has_only_its_positions_and_colours_sent_again(bool surfaceFixed, bool newArrays, bool newPictureShown) => window.Run(host =>
    {
        // A quad showing one band of a two-band picture (all four corners read the same point).
        var picture = Checkerboard.Rows(4, 4, Color.Yellow, Color.Yellow, Magenta, Magenta);
        Vector2[] Corners(float v) => [new(0.5f, v), new(0.5f, v), new(0.5f, v), new(0.5f, v)];
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-1.5f, -1f, 0f), new(-1.5f, 1f, 0f), new(-0.3f, 1f, 0f), new(-0.3f, -1f, 0f)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Uvs = Corners(0.3f),
            Indices = [0, 1, 2, 0, 2, 3],
            Dynamic = true,
            SurfaceFixed = surfaceFixed,
        };
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Quad", _ =>
        {
            SkyCamera();
            var quad = new SceneObject("Quad");
            quad.AddComponent<MeshFilter>().Mesh = mesh;
            quad.AddComponent<MeshRenderer>().Material = new Material("Marks", Color.White, MaterialKind.Line) { Texture = picture };
        });
        runtime.Scenes.LoadScene("Quad");
        runtime.Run(2);
        var before = host.Renderer.ReadLastFrame()![48, 200];

        // Moved to the right half and pointed at the other band, in place or with new arrays.
        for (var v = 0; v < 4; v++)
        {
            mesh.Vertices[v] += new Vector3(1.8f, 0f, 0f);
        }
        if (newArrays)
        {
            mesh.Uvs = Corners(0.7f);
        }
        else
        {
            Corners(0.7f).CopyTo(mesh.Uvs, 0);
        }
        mesh.MarkChanged();
        runtime.Run(1);
        var frame = host.Renderer.ReadLastFrame()!;

        Assert.True(Describe(before) == Describe(new NativeColor(255, 255, 0, 255)) || Describe(before) == Describe(new NativeColor(255, 0, 255, 255)), $"one band expected, found {Describe(before)}");
        AssertNear(Sky, frame[48, 200]);
        Assert.Equal(newPictureShown, Describe(frame[152, 200]) != Describe(before));
    });

    [WindowFact]
    public void Hidden_scenery_that_keeps_its_copies_on_the_card_comes_back_without_an_upload_and_other_scenery_is_let_go() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        SceneObject kept = null!;
        SceneObject plain = null!;
        var picture = Checkerboard.Rows(4, 4, Color.Red, Color.Red, Color.Blue, Color.Blue);
        runtime.Scenes.Register("Scenery", _ =>
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -6);
            cameraObject.AddComponent<Camera>().ClearColor = Sky;
            kept = Box("Kept", new Vector3(-1.5f, 0, 0), picture);
            kept.GetComponent<MeshRenderer>()!.KeepOnCard = true;
            plain = Box("Plain", new Vector3(1.5f, 0, 0), null);
        });
        runtime.Scenes.LoadScene("Scenery");
        runtime.Run(2);
        host.Renderer.Traffic.Take();

        kept.SetActive(false);
        plain.SetActive(false);
        runtime.Run(RaylibRenderDevice.MeshIdleFrames + 120);
        host.Renderer.Traffic.Take();
        kept.SetActive(true);
        plain.SetActive(true);
        runtime.Run(1);

        // Only the plain box's mesh was let go, so only it is sent again.
        Assert.Equal((1, 0), (host.Renderer.Traffic.MeshesUploaded, host.Renderer.Traffic.PicturesUploaded));

        static SceneObject Box(string name, Vector3 at, ITextureSource? picture)
        {
            var box = new SceneObject(name);
            box.Transform.Position = at;
            box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            box.AddComponent<MeshRenderer>().Material = new Material(name, Color.White, MaterialKind.Unlit) { Texture = picture };
            return box;
        }
    });

    [WindowFact]
    public void The_frame_that_first_draws_a_new_kind_of_surface_reports_the_program_it_compiled_and_later_frames_none() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        SceneObject later = null!;
        runtime.Scenes.Register("Programs", _ =>
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -6);
            cameraObject.AddComponent<Camera>().ClearColor = Sky;
            Box("Unlit", new Vector3(-1.5f, 0, 0), MaterialKind.Unlit);
            later = Box("Lit", new Vector3(1.5f, 0, 0), MaterialKind.Lit);
            later.SetActive(false);
        });
        runtime.Scenes.LoadScene("Programs");
        runtime.Run(2);
        host.Renderer.Traffic.Take();

        later.SetActive(true);
        runtime.Run(1);
        var shown = host.Renderer.Traffic.ProgramsCompiled;
        var text = host.Renderer.Traffic.Take();
        runtime.Run(1);

        Assert.True(shown >= 1, $"{shown} programs reported");
        Assert.Contains($"program {shown}", text, StringComparison.Ordinal);
        Assert.Equal(0, host.Renderer.Traffic.ProgramsCompiled);

        static SceneObject Box(string name, Vector3 at, MaterialKind kind)
        {
            var box = new SceneObject(name);
            box.Transform.Position = at;
            box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            box.AddComponent<MeshRenderer>().Material = new Material(name, Color.White, kind);
            return box;
        }
    });

    // A hidden sprite readied as the scene loads (the cursor first shown at lights out): the frame
    // that shows it compiles no program and sends no picture; one not readied does both.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sprite_readied_ahead_shows_on_a_frame_that_compiles_and_sends_nothing(bool readied) => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        SpriteRenderer sprite = null!;
        runtime.Scenes.Register("Ready", _ =>
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -6);
            cameraObject.AddComponent<Camera>().ClearColor = Sky;
            var box = new SceneObject("Box");
            box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            box.AddComponent<MeshRenderer>().Material = new Material("Box", Color.White, MaterialKind.Unlit);
            var picture = new RgbaImage(8, 8);
            picture.SetPixel(3, 3, Color.White);
            var holder = new SceneObject("Sprite");
            holder.Transform.Position = new Vector3(0, 1.5f, 0);
            holder.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            sprite = holder.AddComponent<SpriteRenderer>();
            sprite.Texture = picture;
            sprite.Size = new Vector2(2f, 2f);
            sprite.Enabled = false;
            if (readied)
            {
                sprite.ReadyAhead();
            }
        });
        runtime.Scenes.LoadScene("Ready");
        runtime.Run(2);
        host.Renderer.Traffic.Take();

        sprite.Enabled = true;
        runtime.Run(1);
        var compiled = host.Renderer.Traffic.ProgramsCompiled;
        var sent = host.Renderer.Traffic.PicturesUploaded;

        Assert.Equal(readied, compiled == 0 && sent == 0);
    });

    // A panel's hidden label (the race's lap counter before lights out) has its glyph pictures
    // made as its canvas first draws: the frame that shows it makes none. A label that did not
    // exist then makes its own on the frame it shows. Sizes no other test draws.
    [WindowTheory]
    [InlineData(true, 137f)]
    [InlineData(false, 141f)]
    public void A_hidden_label_shows_on_a_frame_that_makes_no_glyph_pictures(bool hiddenAtLoad, float size) => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Fonts", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Fonts");
        // The window settles to its size first: the interface's scale follows it.
        runtime.Run(2);
        var canvas = UiFactory.Canvas("Canvas");
        // Bold, as the hidden one: the measuring face of bold text is made with the first of it.
        UiFactory.Label(canvas, "Shown", "12", 60f, Color.White).Bold = true;
        Label? label = null;
        if (hiddenAtLoad)
        {
            label = UiFactory.Label(canvas, "Later", "LAP 1", size, Color.White);
            label.Bold = true;
            label.SceneObject.SetActive(false);
        }
        runtime.Run(2);
        host.Renderer.Traffic.Take();

        if (label is null)
        {
            label = UiFactory.Label(canvas, "Later", "LAP 1", size, Color.White);
            label.Bold = true;
        }
        label.SceneObject.SetActive(true);
        runtime.Run(1);

        Assert.Equal(hiddenAtLoad, host.Renderer.Traffic.FontAtlasesMade == 0);
    });

    [WindowFact]
    public void A_picture_sent_a_band_of_rows_at_a_time_shows_whole_without_being_sent_again() => window.Run(host =>
    {
        // Yellow top half over a magenta bottom half, sent in two bands as a banded capture fills it.
        var picture = Checkerboard.Rows(4, 4, Color.Yellow, Color.Yellow, Magenta, Magenta);
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Bands", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Bands");
        runtime.Render.CollectingOverlay += (items, _) => items.Add(new OverlayItem(OverlayKind.Quad, new Rect(20, 20, 160, 160), Color.White, 0, Texture: picture));
        host.Renderer.Textures.UploadRows(picture, 0, 2, 0);
        host.Renderer.Textures.UploadRows(picture, 2, 2, 0);
        host.Renderer.Traffic.Take();

        runtime.Run(1);
        var frame = host.Renderer.ReadLastFrame()!;

        Assert.Equal(0, host.Renderer.Traffic.PicturesUploaded);
        AssertNear(Color.Yellow, frame[100, 220 + 10]);
        AssertNear(Magenta, frame[100, 380 - 10]);
    });

    [WindowFact]
    public void Flat_drawing_of_more_quads_than_one_batch_holds_shows_every_quad_in_its_colour() => window.Run(host =>
    {
        // 800 quads of 10 px: five batches' worth, each cut where the batch fills.
        const int Side = 10;
        const int Columns = WindowSession.Width / Side;
        const int Rows = WindowSession.Height / Side;
        Color[] colours = [BoxColor, PanelColor, Orange];
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Tiles", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Tiles");
        runtime.Render.CollectingOverlay += (items, _) =>
        {
            for (var row = 0; row < Rows; row++)
            {
                for (var column = 0; column < Columns; column++)
                {
                    items.Add(new OverlayItem(OverlayKind.Quad, new Rect(column * Side, row * Side, Side, Side), colours[(row + column) % colours.Length], 0));
                }
            }
        };

        runtime.Run(2);
        var picture = host.Renderer.ReadLastFrame()!;

        Assert.True(FlatBatch.Quads * 4 < Rows * Columns, "the tiles fill more than one batch");
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // Overlay rows count up from the bottom; the picture's down from the top.
                AssertNear(colours[(row + column) % colours.Length], picture[(column * Side) + (Side / 2), WindowSession.Height - (row * Side) - (Side / 2)]);
            }
        }
    });

    // Labels and panels are drawn grouped by texture, out of their listed order where they do not
    // overlap; where they do, the later one stays on top. Row A: a label half covered by a panel
    // listed after it. Row B: a label of the same face that nothing covers.
    [WindowFact]
    public void Interface_draws_grouped_by_texture_yet_a_panel_listed_after_a_label_still_covers_it() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Interface", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky;
            var canvas = Pitlane.Engine.Ui.UiFactory.Canvas("Canvas");
            Pitlane.Engine.Ui.UiFactory.Image(canvas, "Back", BoxColor).RectTransform.Stretch();
            void Row(string name, float y) =>
                Pitlane.Engine.Ui.UiFactory.Label(canvas, name, "MMMMMMMMMMMM", 150f, Color.White).RectTransform.Place(Vector2.Zero, new Vector2(0f, y), new Vector2(ScreenSpace.ReferenceWidth, 300f), Vector2.Zero);
            Row("Row A", 1400f);
            Pitlane.Engine.Ui.UiFactory.Image(canvas, "Cover", PanelColor).RectTransform.Place(Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth / 2f, 1300f), new Vector2(ScreenSpace.ReferenceWidth / 2f, 500f), Vector2.Zero);
            Row("Row B", 400f);
        });
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Interface");

        runtime.Run(2);
        var picture = host.Renderer.ReadLastFrame()!;
        // The window draws the last interface laid out: an empty one is left for the tests after this one.
        runtime.Scenes.LoadScene("Empty");
        runtime.Run(1);
        static bool White(NativeColor c) => c.R > 200 && c.G > 200 && c.B > 200;
        int WhiteIn(int x0, int x1, int y0, int y1)
        {
            var count = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    count += White(picture[x, y]) ? 1 : 0;
                }
            }
            return count;
        }
        // Picture rows run down: row A (reference 1400-1700 up) is about rows 57-114, row B 235-292.
        var scale = WindowSession.Height / ScreenSpace.ReferenceHeight;
        int Row(float referenceY) => WindowSession.Height - (int)(referenceY * scale);
        Assert.True(WhiteIn(0, 95, Row(1700f), Row(1400f)) > 40, "row A's uncovered half shows its letters");
        Assert.Equal(0, WhiteIn(105, WindowSession.Width, Row(1700f), Row(1400f)));
        AssertNear(PanelColor, picture[150, Row(1550f)]);
        Assert.True(WhiteIn(105, WindowSession.Width, Row(700f), Row(400f)) > 40, "row B shows its letters on both halves");
    });

    [WindowFact]
    public void The_scene_spared_under_an_opaque_panel_looks_the_same_to_the_pixel() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Covered", _ =>
        {
            BuildScene();
            var canvas = Pitlane.Engine.Ui.UiFactory.Canvas("Canvas");
            // Across the box's left part and the sky beside it, and a see-through band that hides nothing.
            Pitlane.Engine.Ui.UiFactory.Image(canvas, "Cover", Orange).RectTransform.Place(Vector2.Zero, new Vector2(0f, 800f), new Vector2(ScreenSpace.ReferenceWidth * 0.6f, 1200f), Vector2.Zero);
            Pitlane.Engine.Ui.UiFactory.Image(canvas, "Band", Orange with { A = 0.5f }).RectTransform.Place(Vector2.Zero, new Vector2(0f, 2400f), new Vector2(ScreenSpace.ReferenceWidth, 600f), Vector2.Zero);
            // A rounded button across the box's right edge: its corners show the scene around them.
            Pitlane.Engine.Ui.UiFactory.Panel(canvas, "Button", Magenta).RectTransform.Place(Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth * 0.62f, 1500f), new Vector2(ScreenSpace.ReferenceWidth * 0.3f, 400f), Vector2.Zero);
        });
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        NativeColor[] Draw(bool spared)
        {
            host.Renderer.MaskUnderInterface = spared;
            runtime.Scenes.LoadScene("Covered");
            runtime.Run(2);
            var picture = host.Renderer.ReadLastFrame()!;
            var pixels = new NativeColor[picture.Width * picture.Height];
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    pixels[(y * picture.Width) + x] = picture[x, y];
                }
            }
            return pixels;
        }

        var spared = Draw(spared: true);
        var whole = Draw(spared: false);
        host.Renderer.MaskUnderInterface = true;
        runtime.Scenes.LoadScene("Empty");
        runtime.Run(1);

        Assert.Contains(spared, c => c.R > 240 && c.G > 130 && c.G < 170 && c.B < 40);
        Assert.Contains(spared, c => c.R > 200 && c.G < 90 && c.B < 90);
        var differing = spared.Zip(whole).Count(p => Math.Abs(p.First.R - p.Second.R) > 1 || Math.Abs(p.First.G - p.Second.G) > 1 || Math.Abs(p.First.B - p.Second.B) > 1);
        Assert.Equal(0, differing);
    });

    // The drops are shaded one by one over a straight copy of the picture: the copy must be the
    // picture itself, upright and in place, the drops must show in the open window and nothing
    // may change under an opaque panel.
    [WindowFact]
    public void Rain_drops_on_the_lens_bend_only_the_open_window_over_the_picture_as_it_was() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        Pitlane.Engine.Rendering.PostEffects.RainDropsEffect? drops = null;
        runtime.Scenes.Register("Rain", _ =>
        {
            var camera = SkyCamera();
            drops = new Pitlane.Engine.Rendering.PostEffects.RainDropsEffect { Intensity = 1f };
            camera.PostEffects.Add(drops);
            new SceneObject("Sun").AddComponent<Light>().Intensity = 1f;
            // High on the right: a copy turned over or shifted would move it.
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(0.8f, 1.6f, 0);
            box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            box.AddComponent<MeshRenderer>().Material = new Material("Red", BoxColor);
            var canvas = Pitlane.Engine.Ui.UiFactory.Canvas("Canvas");
            Pitlane.Engine.Ui.UiFactory.Image(canvas, "Cover", Orange).RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth * 0.5f, ScreenSpace.ReferenceHeight * 0.4f), Vector2.Zero);
        });
        NativeColor[,] Draw(bool rain)
        {
            runtime.Scenes.LoadScene("Rain");
            drops!.Enabled = rain;
            runtime.Run(3);
            var picture = host.Renderer.ReadLastFrame()!;
            var pixels = new NativeColor[picture.Width, picture.Height];
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    pixels[x, y] = picture[x, y];
                }
            }
            return pixels;
        }
        static (int Top, int Bottom, int Left, int Right) Red(NativeColor[,] p)
        {
            var (top, bottom, left, right) = (int.MaxValue, -1, int.MaxValue, -1);
            for (var y = 0; y < p.GetLength(1); y++)
            {
                for (var x = 0; x < p.GetLength(0); x++)
                {
                    if (p[x, y].R > 150 && p[x, y].G < 110 && p[x, y].B < 110)
                    {
                        (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
                    }
                }
            }
            return (top, bottom, left, right);
        }

        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        var dry = Draw(rain: false);
        var wet = Draw(rain: true);
        // The interface's panels are the last frame's: none left over for the next picture.
        runtime.Scenes.LoadScene("Empty");
        runtime.Run(1);

        var (width, height) = (dry.GetLength(0), dry.GetLength(1));
        int open = 0, changed = 0, changedUnderCover = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var differs = Math.Abs(dry[x, y].R - wet[x, y].R) > 2 || Math.Abs(dry[x, y].G - wet[x, y].G) > 2 || Math.Abs(dry[x, y].B - wet[x, y].B) > 2;
                // The cover's rows, a couple of pixels inside its edges.
                var covered = x < (width / 2) - 2 && y > (height * 0.6f) + 2;
                if (covered)
                {
                    changedUnderCover += differs ? 1 : 0;
                    continue;
                }
                open++;
                changed += differs ? 1 : 0;
            }
        }
        Assert.Equal(0, changedUnderCover);
        Assert.InRange(changed, open / 20, open / 2);
        var (dryBox, wetBox) = (Red(dry), Red(wet));
        Assert.True(dryBox.Bottom > 0 && dryBox.Bottom < height / 2, $"the box stands high: {dryBox}");
        Assert.InRange(wetBox.Top, dryBox.Top - 4, dryBox.Top + 4);
        Assert.InRange(wetBox.Bottom, dryBox.Bottom - 4, dryBox.Bottom + 4);
        Assert.InRange(wetBox.Left, dryBox.Left - 4, dryBox.Left + 4);
        Assert.InRange(wetBox.Right, dryBox.Right - 4, dryBox.Right + 4);
    });

    [WindowFact]
    public void At_low_detail_the_lens_holds_fewer_rain_drops_in_the_places_the_full_detail_has_them() => window.Run(host =>
    {
        // The drops over plain sky: every pixel a drop covers is brightened. Each drawing starts its
        // clock afresh, so the drops stand where they stood in the other.
        bool[] Brightened(bool low)
        {
            host.Renderer.LowDetail = low;
            try
            {
                Picture Draw(bool rain)
                {
                    using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
                    runtime.Scenes.Register("Rain", _ => SkyCamera().PostEffects.Add(new Pitlane.Engine.Rendering.PostEffects.RainDropsEffect { Intensity = 1f, Enabled = rain }));
                    runtime.Scenes.LoadScene("Rain");
                    runtime.Run(3);
                    return host.Renderer.ReadLastFrame()!;
                }
                var (dry, wet) = (Draw(rain: false), Draw(rain: true));
                return [.. Enumerable.Range(0, dry.Width * dry.Height).Select(i => Brightness(wet[i % dry.Width, i / dry.Width]) > Brightness(dry[i % dry.Width, i / dry.Width]) + 6)];
            }
            finally
            {
                host.Renderer.LowDetail = false;
            }
        }

        static int Brightness(NativeColor c) => c.R + c.G + c.B;
        var full = Brightened(low: false);
        var low = Brightened(low: true);
        var (fullCount, lowCount) = (full.Count(b => b), low.Count(b => b));
        Assert.InRange(lowCount, fullCount * 2 / 5, fullCount * 9 / 10);
        // A few pixels where a later drop's faint rim covered an earlier drop's middle differ.
        Assert.True(low.Zip(full).Count(p => p.First && !p.Second) <= lowCount / 10, $"the low detail's drops are some of the full detail's: {low.Zip(full).Count(p => p.First && !p.Second)} of {lowCount} brightened only at low detail, {fullCount} at full");
    });

    // Six metres back from the middle of the scene, looking at it over the sky.
    private static Camera SkyCamera()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -6);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.FieldOfView = 60f;
        return camera;
    }

    private static void BuildScene()
    {
        SkyCamera();

        // Shines straight ahead, onto the faces that look back at the camera.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1f;

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0.8f, 0, 0);
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        box.AddComponent<MeshRenderer>().Material = new Material("Red", BoxColor);

        var panel = new SceneObject("Panel").AddComponent<OverlayQuad>();
        panel.Rect = new Rect(0, 0, ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight / 10f);
        panel.Color = PanelColor;
    }

    private static void AssertNear(Color expected, NativeColor actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(r - actual.R) <= 3 && Math.Abs(g - actual.G) <= 3 && Math.Abs(b - actual.B) <= 3;
        Assert.True(close, $"expected about ({r}, {g}, {b}), found {Describe(actual)}");
    }

    private static string Describe(NativeColor c) => $"({c.R}, {c.G}, {c.B})";
}
