namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// A frame at the window's own size is stored top row first so that it reaches the window as a
/// plain copy; everything drawn into it turns its rows. Drawn both ways, a frame must come out the same.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class FrameRowOrderTests(WindowSession window)
{
    // The picture passes through the effects: drops read the scene drawn aside, several effects
    // pass it through pictures between them, a lone full-picture effect reads it whole.
    [WindowTheory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_frame_stored_top_row_first_looks_the_same_to_the_pixel_as_one_stored_bottom_row_first(bool rain, bool vignette, bool grade) => window.Run(host =>
    {
        var target = host.Renderer.Target;
        var supersampling = target.RequestedSupersampling;
        target.RequestedSupersampling = 1;
        try
        {
            target.TopRowFirstWanted = true;
            var screenshot = Path.Combine(Path.GetTempPath(), "pitlane-rows-" + Guid.NewGuid().ToString("N") + ".png");
            var turned = FrameScene.Draw(host, rain, vignette, grade, screenshot);
            var storedTopFirst = target.TopRowFirst;
            target.TopRowFirstWanted = false;
            var plain = FrameScene.Draw(host, rain, vignette, grade);
            var storedBottomFirst = target.TopRowFirst;
            Assert.True(storedTopFirst, "at the window's size the picture is stored top row first");
            Assert.False(storedBottomFirst);

            // The picture holds what the scene, the overlay and the interface drew, each in its place.
            Assert.Contains(plain.Where((_, i) => i % WindowSession.Width > WindowSession.Width / 2 && i / WindowSession.Width < WindowSession.Height / 2), c => c.R > 150 && c.G < 110 && c.B < 110);
            Assert.Contains(plain.Where((_, i) => i / WindowSession.Width > WindowSession.Height * 0.94f), c => c.G > 150 && c.R < 90);
            Assert.Contains(plain.Where((_, i) => i / WindowSession.Width > WindowSession.Height * 0.6f && i % WindowSession.Width < WindowSession.Width / 2), c => c.R > 200 && c.B < 60);
            Assert.Contains(plain, c => c.R > 200 && c.G > 200 && c.B > 200);
            // The screenshot is read back the same way.
            var file = Raylib_cs.Raylib.LoadImage(screenshot);
            try
            {
                Assert.Equal((WindowSession.Width, WindowSession.Height), (file.Width, file.Height));
                var shot = Enumerable.Range(0, turned.Length).Select(i => Raylib_cs.Raylib.GetImageColor(file, i % file.Width, i / file.Width)).ToArray();
                var off = Enumerable.Range(0, turned.Length).Where(i => shot[i].R != turned[i].R || shot[i].G != turned[i].G || shot[i].B != turned[i].B).ToArray();
                Assert.True(off.Length == 0, $"the screenshot differs in {off.Length} pixels: {FrameScene.Describe(turned, shot, off)}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(file);
                File.Delete(screenshot);
            }
            var differing = Enumerable.Range(0, plain.Length).Where(i => Math.Abs(plain[i].R - turned[i].R) > 1 || Math.Abs(plain[i].G - turned[i].G) > 1 || Math.Abs(plain[i].B - turned[i].B) > 1).ToArray();
            Assert.True(differing.Length == 0, $"{differing.Length} pixels differ, the first at ({differing.FirstOrDefault() % WindowSession.Width}, {differing.FirstOrDefault() / WindowSession.Width}): {FrameScene.Describe(plain, turned, differing)}");
        }
        finally
        {
            target.RequestedSupersampling = supersampling;
            target.TopRowFirstWanted = true;
        }
    });
}
