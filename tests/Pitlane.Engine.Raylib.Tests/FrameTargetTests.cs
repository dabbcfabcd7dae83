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
