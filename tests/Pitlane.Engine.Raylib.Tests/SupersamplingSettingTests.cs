using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The supersampling asked of a running window (the rendering quality) is what its next frame is drawn at.</summary>
[Collection(NativeCollection.Name)]
public sealed class SupersamplingSettingTests(WindowSession window)
{
    [WindowFact]
    public void A_new_factor_takes_effect_at_the_next_frame_and_the_picture_keeps_the_window_size() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>());
        runtime.Scenes.LoadScene("Empty");
        var target = host.Renderer.Target;
        var before = target.RequestedSupersampling;
        try
        {
            foreach (var factor in (int[])[1, 2, 1])
            {
                runtime.Run(1);
                var drawn = target.Target.Id;
                var last = host.Renderer.ReadLastFrame()!;
                target.RequestedSupersampling = factor;
                // The finished frame may still wait to be shown: its picture stays until the next frame.
                Assert.Equal(drawn, target.Target.Id);
                Assert.Equal(last.Pixels.ToArray(), host.Renderer.ReadLastFrame()!.Pixels.ToArray());
                runtime.Run(1);

                Assert.Equal(factor, target.Supersampling);
                Assert.Equal(WindowSession.Width * factor, target.Target.Texture.Width);
                var picture = host.Renderer.ReadLastFrame()!;
                Assert.Equal((WindowSession.Width, WindowSession.Height), (picture.Width, picture.Height));
            }
        }
        finally
        {
            target.RequestedSupersampling = before;
        }
    });
}
