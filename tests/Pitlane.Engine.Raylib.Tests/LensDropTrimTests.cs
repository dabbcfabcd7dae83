/*
 * Draws one rainy frame with trimmed drops and one with whole drops, then requires the two to
 * match in every pixel; a dry frame shows that there were drops to compare. The draws share the
 * session's renderer, so supersampling and low detail are set first and put back in the finally
 * block.
 */
namespace Pitlane.Engine.Raylib.Tests;

/// <summary>A lens drop is shaded only where it changes the picture: the rest of its rim must change nothing that shows.</summary>
[Collection(NativeCollection.Name)]
public sealed class LensDropTrimTests(WindowSession window)
{
    [WindowFact]
    public void At_low_detail_drops_shaded_only_where_they_show_leave_every_pixel_as_drops_shaded_to_their_rims() => window.Run(host =>
    {
        var target = host.Renderer.Target;
        var before = target.RequestedSupersampling;
        target.RequestedSupersampling = 1;
        host.Renderer.LowDetail = true;
        try
        {
            // Read before the assignment below, so it sees the value in force under LowDetail.
            Assert.True(host.Renderer.TrimDrops, "the low detail trims the drops");
            host.Renderer.TrimDrops = true;
            var trimmed = FrameScene.Draw(host, rain: true, vignette: false, grade: false);
            host.Renderer.TrimDrops = false;
            var whole = FrameScene.Draw(host, rain: true, vignette: false, grade: false);
            var dry = FrameScene.Draw(host, rain: false, vignette: false, grade: false);

            static bool Differ(Raylib_cs.Color a, Raylib_cs.Color b) => a.R != b.R || a.G != b.G || a.B != b.B;
            // Rain must change over 2% of the pixels, or two dropless pictures would match and
            // prove nothing.
            Assert.True(Enumerable.Range(0, dry.Length).Count(i => Differ(dry[i], whole[i])) > dry.Length / 50, "the lens holds drops");
            var differing = Enumerable.Range(0, whole.Length).Where(i => Differ(whole[i], trimmed[i])).ToArray();
            Assert.True(differing.Length == 0, $"{differing.Length} pixels differ: {FrameScene.Describe(whole, trimmed, differing)}");
        }
        finally
        {
            target.RequestedSupersampling = before;
            host.Renderer.LowDetail = false;
        }
    });
}
