using Pitlane.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The frame's picture and the plane without depth that the interface is drawn through.</summary>
[Collection(NativeCollection.Name)]
public sealed class FrameTargetTests(WindowSession window)
{
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_flat_plane_draws_into_the_frame_picture_in_its_own_colours_while_the_scene_keeps_its_depth(int supersampling) => window.Run(_ =>
    {
        using var target = new FrameTarget(supersampling);
        // Made twice: a new size makes both anew, and the old flat plane must not hold the new picture.
        target.Resize(40, 20);
        target.Resize(64, 32);
        var k = target.Supersampling;
        Assert.True(target.HasFlat, "the window's renderer gives the frame picture a plane without depth");
        Assert.Equal(target.Target.Texture.Id, target.Flat.Texture.Id);

        RL.BeginTextureMode(target.Target);
        RL.ClearBackground(Color.Blue);
        Rlgl.EnableDepthTest();
        // Nearer first: the farther green one, drawn over it afterwards, must stay hidden where they overlap.
        Square(0, 0, 32 * k, 32 * k, -0.2f, Color.Red);
        Square(16 * k, 0, 32 * k, 32 * k, -0.8f, Color.Green);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        RL.EndTextureMode();
        RL.BeginTextureMode(target.Flat);
        // No depth here: a square at any depth lands.
        Rlgl.EnableDepthTest();
        Square(56 * k, 24 * k, 8 * k, 8 * k, -0.9f, Color.Yellow);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        RL.EndTextureMode();

        var picture = Capture.Read(target.Target, target.Width, target.Height);
        (int X, int Y, Color Expected)[] cases =
        [
            (8, 8, Color.Red),
            (24, 8, Color.Red),
            (40, 8, Color.Green),
            (52, 28, Color.Blue),
            (60, 28, Color.Yellow),
        ];
        foreach (var (x, y, expected) in cases)
        {
            var found = picture[x, y];
            Assert.True(Math.Abs(found.R - expected.R) + Math.Abs(found.G - expected.G) + Math.Abs(found.B - expected.B) <= 6,
                $"at ({x}, {y}) expected {expected}, found {found}");
        }
    });

    // The window is copied the picture as rows (no drawing over it) when the two match in size;
    // a picture stored top row first must reach the window upright all the same, and read back upright.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_shows_the_picture_upright_whichever_way_its_rows_are_stored(bool topRowFirst) => window.Run(_ =>
    {
        using var target = new FrameTarget(1) { TopRowFirstWanted = topRowFirst };
        var (width, height) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        target.Resize(width, height);
        Assert.Equal(topRowFirst, target.TopRowFirst);

        target.Begin();
        // Turned rows turn a quad's winding round.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(Color.Blue);
        RL.DrawRectangle(0, 0, width / 2, height / 4, Color.Red);
        RL.DrawRectangle(width / 2, height * 3 / 4, width / 2, height / 4, Color.Green);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        var picture = Capture.Read(target.Target, target.Width, target.Height, target.TopRowFirst);

        RL.BeginDrawing();
        target.Present();
        Rlgl.DrawRenderBatchActive();
        var shown = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            Assert.Equal((width, height), (shown.Width, shown.Height));
            (int X, int Y, Color Expected)[] cases =
            [
                (4, 4, Color.Red),
                ((width / 2) - 4, (height / 4) - 4, Color.Red),
                (width - 4, 4, Color.Blue),
                (4, height - 4, Color.Blue),
                ((width / 2) + 4, (height * 3 / 4) + 4, Color.Green),
                (width - 4, height - 4, Color.Green),
                (width / 2, height / 2, Color.Blue),
            ];
            foreach (var (x, y, expected) in cases)
            {
                AssertNear(expected, picture[x, y], $"read back at ({x}, {y})");
                AssertNear(expected, RL.GetImageColor(shown, x, y), $"in the window at ({x}, {y})");
            }
        }
        finally
        {
            RL.UnloadImage(shown);
        }
    });

    private static void AssertNear(Color expected, Color found, string where) =>
        Assert.True(Math.Abs(found.R - expected.R) + Math.Abs(found.G - expected.G) + Math.Abs(found.B - expected.B) <= 6, $"{where} expected {expected}, found {found}");

    // A square of one colour in the picture's pixels (rows from the top) at a depth of the picture's view.
    private static void Square(int x, int y, int width, int height, float z, Color color)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, z);
        Rlgl.Vertex3f(x, y + height, z);
        Rlgl.Vertex3f(x + width, y + height, z);
        Rlgl.Vertex3f(x + width, y, z);
        Rlgl.End();
    }
}
