using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The window's far-to-near order of see-through draws, as the picture shows it.</summary>
[Collection(NativeCollection.Name)]
public sealed class SeeThroughPictureTests(WindowSession window)
{
    /// <summary>
    /// Thick white smoke 17 m ahead, one cloud seen through a half-clear red pane 7 m ahead and
    /// one beside it in the open. The pane is nearer, so it must tint the smoke behind it: drawn
    /// before the smoke, the smoke would cover it and show as white as the open cloud. The
    /// smoke's mesh lies at the world's origin, 2 m from the eye, nearer than the pane.
    /// </summary>
    [WindowFact]
    public void Smoke_behind_a_see_through_pane_shows_through_it_tinted() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Pane", _ =>
        {
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 0f, -2f);
            camera.AddComponent<Camera>().ClearColor = Color.Black;
            var pane = new SceneObject("Pane");
            pane.Transform.Position = new Vector3(0f, 1f, 5f);
            pane.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(3f, 1.6f, 0.01f));
            pane.AddComponent<MeshRenderer>().Material = new Material("Pane", new Color(1f, 0f, 0f, 0.5f), MaterialKind.Unlit);
            Cloud("Behind the pane", new Vector3(0f, 1f, 15f));
            Cloud("In the open", new Vector3(0f, -1f, 15f));
        });
        runtime.Scenes.LoadScene("Pane");
        runtime.Run(3);
        var picture = host.Renderer.ReadLastFrame()!;

        // Down the middle column: the cloud behind the pane shows above the middle, the open one below.
        var behind = Enumerable.Range(150, 45).Max(y => picture[WindowSession.Width / 2, y].G);
        var open = Enumerable.Range(205, 45).Max(y => picture[WindowSession.Width / 2, y].G);
        Assert.True(open > 200, $"the open cloud shows white (green {open})");
        Assert.InRange(behind, open * 0.35, open * 0.65);

        static void Cloud(string name, Vector3 at)
        {
            var smoke = new SceneObject(name).AddComponent<ParticleSystem>();
            smoke.Transform.Position = at;
            smoke.RateOverTime = 0f;
            smoke.StartSpeed = FloatRange.Constant(0f);
            smoke.StartLifetime = FloatRange.Constant(30f);
            smoke.StartSize = FloatRange.Constant(1.2f);
            smoke.Emit(12);
        }
    });
}
