/*
 * Checks the distance arithmetic behind leaving out fogged pieces, without a window. HiddenBeyond
 * turns a fog and a camera's clear into a distance, infinite when nothing may be left out. Hidden
 * compares that distance with how near a placed box comes to the eye. For a mesh that wraps the
 * eye the box says nothing, so Shell measures the hollow inside its faces and is passed along with
 * the box. The dome tests check that estimate against the exact distance to each triangle.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Which pieces a view's fog hides wholly: when leaving them out shows, and how near a placed piece comes to the eye.</summary>
public sealed class FogCullingTests
{
    /// <summary>
    /// Serves as the fog's colour and as the base of the clear colour, so the two match unless a
    /// case shifts one on purpose.
    /// </summary>
    private static readonly Color Haze = new(0.55f, 0.58f, 0.62f);

    // Heavy rain's fog, and the dry one.
    [Theory]
    [InlineData("rain, cleared to the haze", true, 80f, 700f, "SolidColor", 0f, 1f, 700f)]
    [InlineData("dry, cleared to the haze", true, 260f, 2600f, "SolidColor", 0f, 1f, 2600f)]
    [InlineData("an end before the start fogs everything past the start", true, 300f, 100f, "SolidColor", 0f, 1f, 300f)]
    [InlineData("no fog", false, 80f, 700f, "SolidColor", 0f, 1f, float.PositiveInfinity)]
    [InlineData("cleared a level off the haze", true, 80f, 700f, "SolidColor", 1f / 255f, 1f, float.PositiveInfinity)]
    [InlineData("cleared see-through", true, 80f, 700f, "SolidColor", 0f, 0.5f, float.PositiveInfinity)]
    [InlineData("over what another camera drew (depth only)", true, 80f, 700f, "DepthOnly", 0f, 1f, float.PositiveInfinity)]
    [InlineData("over what another camera drew (no clear)", true, 80f, 700f, "Nothing", 0f, 1f, float.PositiveInfinity)]
    public void Pieces_are_left_to_the_fog_only_past_its_end_and_over_a_clear_of_its_own_colour(string _, bool enabled, float start, float end, string clear, float off, float alpha, float beyond)
    {
        // Only red is shifted: 1/255 is a single step of an 8-bit channel, and even that must stop
        // pieces being left out.
        var clearColour = new Color(Haze.R + off, Haze.G, Haze.B, alpha);
        var hidden = FogCulling.HiddenBeyond(new Fog(enabled, Haze, start, end), Enum.Parse<ClearFlags>(clear), clearColour);
        if (float.IsPositiveInfinity(beyond))
        {
            Assert.True(float.IsPositiveInfinity(hidden), $"left out past {hidden}");
        }
        else
        {
            // Never before the end; past it by no more than the rounding the shader may do.
            Assert.InRange(hidden, beyond, beyond * 1.002f);
        }
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the last placement turns the piece about
    /// its own origin and then moves it. A box reaching 400 along z then lies across the view, and
    /// its near face is at 749, past the fog's end at 700.
    /// </summary>
    private static Matrix4x4 Placement(string placement) => SceneSpace.NativeWorld(placement switch
    {
        "none" => Matrix4x4.Identity,
        "moved 700 along z" => Matrix4x4.CreateTranslation(0f, 0f, 700f),
        "twice the size" => Matrix4x4.CreateScale(2f),
        "half the size" => Matrix4x4.CreateScale(0.5f),
        "stretched 4 along z" => Matrix4x4.CreateScale(1f, 1f, 4f),
        "turned a quarter, moved 750 along z" => Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 750f),
        _ => throw new ArgumentException(placement),
    });

    // The eye at scene (0, 2, 0); boxes in scene space (the test mirrors them into draw space as
    // the upload does); the rain's fog ends at 700 m.
    [Theory]
    [InlineData("ahead, wholly past the end", 0f, 0f, 800f, 50f, 50f, 50f, "none", true)]
    [InlineData("straddling the end", 0f, 0f, 720f, 50f, 50f, 50f, "none", false)]
    [InlineData("near", 0f, 0f, 10f, 1f, 1f, 1f, "none", false)]
    [InlineData("behind the eye, past the end", 0f, 0f, -760f, 50f, 50f, 50f, "none", true)]
    [InlineData("a hair past the end", 0f, 2f, 703f, 1f, 1f, 1f, "none", true)]
    [InlineData("a hair short of the end", 0f, 2f, 699.5f, 1f, 1f, 1f, "none", false)]
    [InlineData("off to a side, its nearest corner past the end", 600f, 2f, 600f, 100f, 100f, 100f, "none", true)]
    [InlineData("off to a side, its nearest face inside the end", 600f, 2f, 160f, 100f, 100f, 100f, "none", false)]
    [InlineData("a long barrier reaching in from past the end", 0f, 0f, 550f, 1f, 1f, 450f, "none", false)]
    [InlineData("moved out past the end", 0f, 0f, 50f, 10f, 10f, 10f, "moved 700 along z", true)]
    [InlineData("drawn twice its size, past the end", 0f, 0f, 400f, 10f, 10f, 10f, "twice the size", true)]
    [InlineData("drawn twice its size, reaching back inside the end", 0f, 0f, 380f, 40f, 40f, 40f, "twice the size", false)]
    [InlineData("drawn half its size, back inside the end", 0f, 0f, 1000f, 100f, 100f, 100f, "half the size", false)]
    [InlineData("stretched along the view, past the end", 0f, 0f, 200f, 10f, 10f, 10f, "stretched 4 along z", true)]
    [InlineData("stretched along the view, reaching back inside the end", 0f, 0f, 200f, 10f, 10f, 30f, "stretched 4 along z", false)]
    [InlineData("a barrier along z turned across the view, past the end", 0f, 0f, 0f, 1f, 1f, 400f, "turned a quarter, moved 750 along z", true)]
    [InlineData("a barrier across the view turned along it, reaching in", 0f, 0f, 0f, 400f, 1f, 1f, "turned a quarter, moved 750 along z", false)]
    [InlineData("around the eye", 0f, 0f, 0f, 900f, 900f, 900f, "none", false)]
    public void A_piece_is_hidden_when_its_nearest_point_as_placed_lies_past_the_end(string _, float x, float y, float z, float hx, float hy, float hz, string placement, bool hidden)
    {
        var beyond = FogCulling.HiddenBeyond(new Fog(true, Haze, 80f, 700f), ClearFlags.SolidColor, Haze);
        // Only the centre is mirrored. Half sizes have no sign, so taking them off and adding them
        // afterwards keeps each minimum below its maximum, which mirrored corners would not.
        var centre = SceneSpace.Point(new Vector3(x, y, z));
        var half = new Vector3(hx, hy, hz);
        var eye = SceneSpace.Point(new Vector3(0f, 2f, 0f));

        // The box is given at its own size and the matrix places it. At half size, a centre at
        // 1000 with half extent 100 comes to 500 and 50, so its near face is at 450 and it must be
        // drawn. The default shell means no hollow is known.
        Assert.Equal(hidden, FogCulling.Hidden(Placement(placement), eye, beyond, centre - half, centre + half, default));
    }

    [Fact]
    public void No_piece_is_hidden_where_the_view_keeps_everything()
    {
        // The box is thousands of metres away, so only the infinite limit can keep it.
        var far = new Vector3(5000f);
        Assert.False(FogCulling.Hidden(Matrix4x4.Identity, Vector3.Zero, float.PositiveInfinity, far, far + Vector3.One, default));
    }

    /// <summary>A dome like the circuit's sky: faces looking in, a thin band below the horizon, standing on the origin.</summary>
    private static (Vector3[] Positions, int[] Triangles) Dome(float radius, int around, int up)
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        for (var r = -1; r < up; r++)
        {
            // The extra ring at r = -1 runs from 0.05 radians below the horizon up to 0. At a
            // radius of 1200 it reaches about 60 m down.
            var a0 = r < 0 ? -0.05f : r * MathF.PI / 2f / up;
            var a1 = (r + 1) * MathF.PI / 2f / up;
            for (var s = 0; s < around; s++)
            {
                var b0 = s * MathF.Tau / around;
                var b1 = (s + 1) * MathF.Tau / around;
                Vector3 P(float a, float b) => new(radius * MathF.Cos(a) * MathF.Sin(b), radius * MathF.Sin(a), radius * MathF.Cos(a) * MathF.Cos(b));
                var i = positions.Count;
                positions.AddRange([P(a0, b0), P(a0, b1), P(a1, b1), P(a1, b0)]);
                // Each quad has its own four corners, and this order turns the right-hand normals
                // towards the middle of the dome.
                triangles.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
            }
        }
        return ([.. positions], [.. triangles]);
    }

    // The sky's dome wraps the eye, so its box lies around the eye too; the hollow its faces leave
    // says how near it comes. It stands 1200 m round; the rain's fog ends at 700 m, the dry one's at 2600 m.
    [Theory]
    [InlineData("from the dome's middle, in rain", 0f, 2f, 0f, 700f, true)]
    [InlineData("400 m off the middle, in rain", 400f, 2f, 0f, 700f, true)]
    [InlineData("600 m off the middle, in rain", 0f, 2f, -600f, 700f, false)]
    [InlineData("from a tower 300 m up, off the middle, in rain", 200f, 300f, 100f, 700f, true)]
    [InlineData("from the dome's middle, dry", 0f, 2f, 0f, 2600f, false)]
    public void The_sky_is_hidden_when_the_fog_ends_short_of_its_nearest_face(string _, float x, float y, float z, float end, bool hidden)
    {
        var (positions, triangles) = Dome(1200f, 51, 13);
        var min = positions.Aggregate(Vector3.Min);
        var max = positions.Aggregate(Vector3.Max);
        // The faces are flat, so between their corners they come a little nearer than the radius.
        // From 400 m off the middle the nearest is still roughly 800 m away, past 700; from 600 m
        // off it is roughly 600, so the sky must be drawn.
        var shell = FogCulling.Shell(positions, triangles, min, max);
        var beyond = FogCulling.HiddenBeyond(new Fog(true, Haze, 80f, end), ClearFlags.SolidColor, Haze);
        var eye = new Vector3(x, y, z);

        Assert.Equal(hidden, FogCulling.Hidden(Matrix4x4.Identity, eye, beyond, min, max, shell));
        // Never nearer than any face truly comes.
        var nearest = FogCulling.NearestDistance(Matrix4x4.Identity, eye, min, max, shell);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            // An estimate that is too small only draws a piece needlessly, but one that is too
            // large would drop a visible face. The margin of 0.01 m allows for float rounding.
            var d = MathF.Sqrt(FogCulling.DistanceSquaredToTriangle(eye, positions[triangles[i]], positions[triangles[i + 1]], positions[triangles[i + 2]]));
            Assert.True(d >= nearest - 0.01f, $"a face {d} m away, taken as no nearer than {nearest} m");
        }
    }

    [Fact]
    public void A_placed_dome_keeps_its_hollow_scaled_and_moved_with_it()
    {
        var (positions, triangles) = Dome(100f, 24, 6);
        var min = positions.Aggregate(Vector3.Min);
        var max = positions.Aggregate(Vector3.Max);
        var shell = FogCulling.Shell(positions, triangles, min, max);
        // Ten times its size, moved 50 m along x: 1000 m round, its middle 50 m from the eye.
        var world = Matrix4x4.Transpose(Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(50f, 0f, 0f));

        // The matrix is transposed because System.Numerics composes for row vectors, while this
        // code expects the native column-vector layout.
        var nearest = FogCulling.NearestDistance(world, new Vector3(0f, 2f, 0f), min, max, shell);

        // The radius of 1000 less the 50 m shift gives at most 950. With 24 sides and 6 rings the
        // flat faces dip to about 983 from the middle, so the true distance is somewhat less.
        Assert.InRange(nearest, 900f, 950f);
        // Skewed, the hollow is not relied on: the box around the eye says nothing.
        var skew = world;
        // In this layout M12 adds three times y to x, so the axes no longer stay at right angles.
        skew.M12 = 3f;
        Assert.Equal(0f, FogCulling.NearestDistance(skew, new Vector3(0f, 2f, 0f), min, max, shell));
    }

    // A triangle in the ground plane, corners (0,0,0), (4,0,0), (0,0,4).
    [Theory]
    [InlineData("over the face", 1f, 3f, 1f, 3f)]
    [InlineData("past the first corner", -3f, 0f, -4f, 5f)]
    [InlineData("past the second corner", 7f, 0f, -4f, 5f)]
    [InlineData("past the third corner", 0f, 4f, 7f, 5f)]
    [InlineData("beside the first edge", 2f, 0f, -5f, 5f)]
    [InlineData("beside the second edge", -6f, 0f, 2f, 6f)]
    [InlineData("beside the long edge", 4f, 0f, 4f, 2.828427f)]
    public void The_nearest_point_of_a_face_is_found_in_whichever_region_the_point_lies(string _, float x, float y, float z, float distance)
    {
        // Most distances can be checked by hand: (-3, 0, -4) is 5 from the first corner by the
        // 3-4-5 triangle, and (4, 0, 4) is 4/√2, about 2.828, from the long edge. The function
        // returns the square, hence the root.
        var d = MathF.Sqrt(FogCulling.DistanceSquaredToTriangle(new Vector3(x, y, z), Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(0f, 0f, 4f)));
        Assert.Equal(distance, d, 3);
    }
}
