/*
 * Checks ShapeDistance.Between from two sides, then uses it to judge the shipped circuits.
 * Computed loops show what the measure must ignore (place, size, turn, start point, direction) and
 * what it must notice (a mirror image, a missing harmonic). Real centre lines show that a mirrored
 * or different circuit scores at least 0.2. The shipped racing lines must score 0.15 or less
 * against their namesakes, below that floor, so a passing circuit is nearer than the mismatched
 * pairs tested here.
 */
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

/// <summary>The shipped circuits look like the real circuits they are named after.</summary>
public class CircuitLikenessTests
{
    /// <summary>Our circuit's name, the real circuit's file in the racetrack database.</summary>
    public static TheoryData<string, string> Namesakes() => new()
    {
        { "YasMarina", "YasMarina" },
        { "Silverstone", "Silverstone" },
        { "Montreal", "Montreal" },
        { "Mexico", "MexicoCity" },
        { "Bahrain", "Sakhir" },
        { "Hungaroring", "Budapest" },
        { "Sepang", "Sepang" },
        { "Interlagos", "SaoPaulo" },
        { "Sochi", "Sochi" },
        { "Shanghai", "Shanghai" },
        { "Catalunya", "Catalunya" },
    };

    [RacetrackTheory]
    [MemberData(nameof(Namesakes))]
    public void A_shipped_circuit_is_within_a_recognisable_distance_of_its_namesake(string ours, string real)
    {
        // Single throws if the name is missing or appears twice, so a renamed circuit fails here
        // before a distance is measured.
        var circuit = CircuitsFile.ReadFile(RepositoryPaths.CircuitsFile).Single(c => c.Name == ours);
        var line = circuit.RacingTrack.m_racingLines[1].m_wayPoints.Select(w => w.position).ToList();

        var distance = ShapeDistance.Between(line, RacetrackDatabase.CentreLine(real));

        Assert.True(distance <= 0.15f, $"{ours} is {distance:0.000} from {real}");
    }

    /// <summary>A closed line r(t) = 200 (1 + c2 cos 2t + c3 sin(3t + 0.5)): no mirror image of itself unless c3 is 0.</summary>
    private static List<Vector2> Loop(float c2, float c3, int n = 90) =>
        Enumerable.Range(0, n).Select(k =>
        {
            // The product is already a float when it is divided by n, so k / n is not cut to an
            // integer. With n = 90 the points lie 4 degrees apart, and the first point is not
            // repeated at the end.
            var t = 2f * MathF.PI * k / n;
            // With c2 = 0.3 and c3 = 0.2 the factor stays between 0.5 and 1.5, so r never reaches
            // zero and the loop cannot pass through the origin.
            var r = 200f * (1f + (c2 * MathF.Cos(2f * t)) + (c3 * MathF.Sin((3f * t) + 0.5f)));
            return new Vector2(r * MathF.Cos(t), r * MathF.Sin(t));
        }).ToList();

    public static TheoryData<string, List<Vector2>, float, float> Cases()
    {
        var shape = Loop(0.3f, 0.2f);
        var rotated = shape.Select(p => Vector2.Transform(p * 2.5f, Matrix3x2.CreateRotation(1.1f)) + new Vector2(900f, -40f)).ToList();
        // Starts the same closed loop at point 17, which is 68 degrees further round, and keeps
        // the order of travel.
        var started = shape.Skip(17).Concat(shape.Take(17)).ToList();
        var reversed = Enumerable.Reverse(shape).ToList();
        var mirrored = shape.Select(p => new Vector2(-p.X, p.Y)).ToList();
        // The last two numbers are the lowest and highest distance accepted. The first three rows
        // allow 0.01 for rounding and sampling, while the last two need a clear minimum.
        return new()
        {
            { "moved, turned, scaled", rotated, 0f, 0.01f },
            { "started elsewhere", started, 0f, 0.01f },
            { "driven the other way", reversed, 0f, 0.01f },
            { "mirrored", mirrored, 0.05f, 2f },
            { "without its three lobes", Loop(0.3f, 0f), 0.1f, 2f },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_shape_distance_ignores_place_size_turn_start_and_direction_but_not_a_mirror(string name, List<Vector2> other, float low, float high)
    {
        var distance = ShapeDistance.Between(Loop(0.3f, 0.2f), other);
        Assert.True(distance >= low && distance <= high, $"{name}: {distance}");
    }

    [RacetrackTheory]
    [InlineData("Catalunya", "Catalunya", true, 0.2f)]
    [InlineData("Budapest", "Budapest", true, 0.2f)]
    [InlineData("Catalunya", "Budapest", false, 0.2f)]
    [InlineData("Silverstone", "Sepang", false, 0.2f)]
    public void A_real_circuit_is_far_from_its_mirror_image_and_from_another_circuit(string a, string b, bool mirror, float atLeast)
    {
        var other = RacetrackDatabase.CentreLine(b);
        if (mirror)
        {
            other = other.Select(p => new Vector2(-p.X, p.Y)).ToList();
        }

        var distance = ShapeDistance.Between(RacetrackDatabase.CentreLine(a), other);

        Assert.True(distance >= atLeast, $"{a} and {(mirror ? "mirrored " : "")}{b}: {distance:0.000}");
    }
}
