using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// Leaving out the frame picture's clear where rain on the lens copies a whole picture over it
/// changes no pixel: not the drops', not the effects' after them, not a window camera's drawn after the lens.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class LensClearTests(WindowSession window)
{
    public enum After
    {
        // The lens camera alone.
        Nothing,
        // A second window camera after it, keeping its picture and clearing only depth: it must find a cleared depth plane.
        DepthOnlyCamera,
        // The same, clearing nothing.
        UnclearedCamera,
    }

    private sealed class Approach : Component
    {
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, 0.5f);
    }

    private static Raylib_cs.Color[] Draw(RaylibHost host, bool vignette, After after, bool clearOnlyWhatShows)
    {
        host.Renderer.ClearOnlyWhatShows = clearOnlyWhatShows;
        try
        {
            return FrameScene.Draw(host, rain: true, vignette, grade: false, extra: after == After.Nothing ? null : () =>
            {
                var obj = new SceneObject("Second camera");
                obj.Transform.Position = new Vector3(0, 0, -6);
                var camera = obj.AddComponent<Camera>();
                camera.Depth = 1f;
                camera.ClearFlags = after == After.DepthOnlyCamera ? ClearFlags.DepthOnly : ClearFlags.Nothing;
                // Moved away from the eye each frame: a depth plane left from the frame before hides it.
                var box = new SceneObject("Near box");
                box.Transform.Position = new Vector3(-0.8f, -0.5f, -1f);
                box.AddComponent<Approach>();
                box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.6f));
                box.AddComponent<MeshRenderer>().Material = new Material("Blue", Color.FromBytes(40, 80, 220));
            });
        }
        finally
        {
            host.Renderer.ClearOnlyWhatShows = true;
        }
    }

    [WindowTheory]
    [InlineData(false, After.Nothing)]
    [InlineData(true, After.Nothing)]
    [InlineData(false, After.DepthOnlyCamera)]
    [InlineData(false, After.UnclearedCamera)]
    public void A_rain_frame_left_uncleared_shows_every_pixel_as_one_cleared_first(bool vignette, After after) => window.Run(host =>
    {
        var target = host.Renderer.Target;
        var before = target.RequestedSupersampling;
        target.RequestedSupersampling = 1;
        host.Renderer.LowDetail = true;
        try
        {
            // Drawn first into a frame picture made anew (another size, then this one): its depth
            // plane holds nothing drawn yet, as at the start of a race.
            target.RequestedSupersampling = 2;
            var dry = FrameScene.Draw(host, rain: false, vignette, grade: false);
            target.RequestedSupersampling = 1;
            var uncleared = Draw(host, vignette, after, clearOnlyWhatShows: true);
            var cleared = Draw(host, vignette, after, clearOnlyWhatShows: false);

            static bool Differ(Raylib_cs.Color a, Raylib_cs.Color b) => a.R != b.R || a.G != b.G || a.B != b.B;
            // Alone, the lens camera's drops show; a camera after it draws its scene over them.
            Assert.True(after != After.Nothing || Enumerable.Range(0, dry.Length).Count(i => Differ(dry[i], cleared[i])) > dry.Length / 50, "the lens holds drops");
            var differing = Enumerable.Range(0, cleared.Length).Where(i => Differ(cleared[i], uncleared[i])).ToArray();
            Assert.True(differing.Length == 0, $"{differing.Length} pixels differ: {FrameScene.Describe(cleared, uncleared, differing)}");
        }
        finally
        {
            target.RequestedSupersampling = before;
            host.Renderer.LowDetail = false;
        }
    });
}
