using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>A dome around the circuit, hazy at the horizon and deep blue overhead, drawn unlit.</summary>
public static class Sky
{
    public const string Name = "Sky";

    /// <summary>How far the dome reaches below the horizon, in radians (about 3 degrees).</summary>
    public const float BelowHorizon = 0.05f;

    /// <summary>
    /// The longest side of a face of the dome, in metres (its diagonal is under 1.5 times that).
    /// The window's renderer fogs a face short beside the fog's depth at its corners and colours
    /// its pixels with no work of their own; a longer face is fogged pixel by pixel, which made
    /// the sky one of the race's dearest draws in a software renderer.
    /// </summary>
    public const float MaxFaceEdge = 150f;

    public static SceneObject Build(Vector2 centre, float radius)
    {
        var around = Math.Max(24, (int)MathF.Ceiling(MathF.Tau * radius / MaxFaceEdge));
        var up = Math.Max(8, (int)MathF.Ceiling(MathF.PI / 2f * radius / MaxFaceEdge));
        var pile = new MeshPile();
        // Below the horizon only a thin band, where the ground's far edge may leave a gap: the
        // ground hides the rest from any camera near it, and a software renderer would still test
        // every hidden pixel of a deeper dome against the depth (a whole-screen pass a frame).
        for (var r = -1; r < up; r++)
        {
            var a0 = r < 0 ? -BelowHorizon : r * MathF.PI / 2f / up;
            var a1 = (r + 1) * MathF.PI / 2f / up;
            for (var s = 0; s < around; s++)
            {
                var b0 = s * MathF.Tau / around;
                var b1 = (s + 1) * MathF.Tau / around;
                Vector3 P(float a, float b) => new(centre.X + (radius * MathF.Cos(a) * MathF.Sin(b)), radius * MathF.Sin(a), centre.Y + (radius * MathF.Cos(a) * MathF.Cos(b)));
                Color C(float a) => a <= 0f
                    ? Color.Lerp(Palette.SkyHorizon, Palette.FoliageDark, MathF.Min(1f, -a * 6f))
                    : Color.Lerp(Palette.SkyHorizon, Palette.SkyZenith, MathF.Pow(MathF.Sin(a), 0.6f));
                var centreDir = Vector3.Normalize(new Vector3(centre.X, 0f, centre.Y) - P((a0 + a1) / 2f, (b0 + b1) / 2f));
                pile.Quad(P(a0, b0), P(a0, b1), P(a1, b1), P(a1, b0), C(a0), C(a0), C(a1), C(a1), centreDir);
            }
        }

        var material = new Material(Name, Color.White) { Unlit = true, DrawOrder = Surfaces.SkyDrawOrder };
        var sky = CircuitBuilder.Spawn(Name, null, pile.ToMesh(Name), material);
        sky.GetComponent<MeshRenderer>()!.CastShadows = false;
        return sky;
    }
}
