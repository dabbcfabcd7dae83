using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>The first scene: the title over the loading bar, a line for load errors, and the boot sequence.</summary>
public static class BootScene
{
    public static readonly Color Background = Color.FromBytes(16, 24, 44);

    public static void Build()
    {
        KeptServices.EnsureCreated();
        SceneKit.Camera("Main Camera", new Vector3(0, 1, -10), Vector3.Zero, Background);
        var bar = LoadingBar.Build("Boot Canvas");
        var canvas = bar.GetComponent<Canvas>()!;
        var title = UiFactory.Label(canvas, "Title", "PITLANE", 120f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 200f));
        var stripe = UiFactory.Image(canvas, "Title Stripe", Palette.Accent);
        stripe.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(700f, 12f));
        var errors = UiFactory.Label(canvas, "Load Errors", string.Empty, 34f, Palette.Warning, TextAlignment.MiddleCenter);
        errors.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -420f), new Vector2(1000f, 140f));

        var boot = new SceneObject("Boot Sequence");
        boot.AddComponent<BootStatus>().canvas = canvas;
        boot.AddComponent<BootSequence>().m_loadingText = errors;
    }
}

/// <summary>
/// Takes the first scene's picture away once the boot has handed over: the first race is loaded
/// over this scene, which stays loaded until the terms are accepted. A scene load that failed
/// brings it back with the reason.
/// </summary>
public sealed class BootStatus : Component
{
    public Canvas? canvas;

    protected override void Update()
    {
        if (canvas is null)
        {
            return;
        }

        var loader = Objects.FindFirst<ChangeScene>();
        var handedOver = ApplicationManager.instance is { finishedLoading: true } && loader?.LastError is null;
        if (canvas.Enabled == handedOver)
        {
            canvas.Enabled = !handedOver;
        }

        if (loader?.LastError is { } error && GetComponent<BootSequence>()?.m_loadingText is { } text)
        {
            text.Text = GameTexts.Get("Loading.CantLoadScene", "Could not load the scene.") + "\n" + error;
        }
    }
}
