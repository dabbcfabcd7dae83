using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The first scene: the title over the loading bar, a line for load errors, the boot sequence and,
/// on a first launch, the terms screen over a picture of its own.
/// </summary>
public static class BootScene
{
    public static readonly Color Background = Color.FromBytes(16, 24, 44);

    public static void Build()
    {
        KeptServices.EnsureCreated();
        SceneKit.Camera("Main Camera", new Vector3(0, 1, -10), Vector3.Zero, Background);
        var bar = LoadingBar.Build("Boot Canvas");
        var canvas = bar.GetComponent<Canvas>()!;
        var background = canvas.Transform.Find("Background")?.SceneObject.GetComponent<Image>();
        var title = UiFactory.Label(canvas, "Title", "PITLANE", 120f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 200f));
        var stripe = UiFactory.Image(canvas, "Title Stripe", Palette.Accent);
        stripe.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(700f, 12f));
        var errors = UiFactory.Label(canvas, "Load Errors", string.Empty, 34f, Palette.Warning, TextAlignment.MiddleCenter);
        errors.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -420f), new Vector2(1000f, 140f));
        var terms = TermsScreen(canvas);

        // Built inactive so that the boot's fields are set before its Awake reads them.
        var boot = new SceneObject("Boot Sequence");
        boot.SetActive(false);
        boot.AddComponent<BootStatus>().canvas = canvas;
        var sequence = boot.AddComponent<BootSequence>();
        sequence.m_loadingText = errors;
        sequence.backgroundImage = background;
        sequence.tutoBackground = FirstLaunchBackground.Ensure(SpriteRegistry.Current);
        sequence.initialLoadingText = terms.Root;
        sequence.privacyButton = terms.Privacy;
        sequence.tosButton = terms.Terms;
        sequence.acceptButton = terms.Accept;
        boot.SetActive(true);
    }

    /// <summary>The terms screen: what the player agrees to, the two pages to read and the accept button.</summary>
    private static (SceneObject Root, Button Privacy, Button Terms, Button Accept) TermsScreen(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, "Terms Screen", Palette.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, TermsScreenFit.Top), new Vector2(960f, 800f), new Vector2(0.5f, 1f));
        var fit = panel.SceneObject.AddComponent<TermsScreenFit>();
        fit.Heading = UiFactory.Label(panel, "Heading", GameTexts.Get("Terms.Title", "Welcome to the paddock"), 56f, Palette.Text, TextAlignment.MiddleCenter);
        fit.Heading.Bold = true;
        fit.Heading.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, TermsScreenFit.HeadingHeight));
        fit.Body = UiFactory.Label(panel, "Body",
            GameTexts.Get("Terms.Body", "Before your first race, read how we look after your data and the rules of the game. Accepting means you agree to both."),
            36f, Palette.TextMuted, TextAlignment.UpperCenter);
        fit.Body.Wrap = true;
        fit.Body.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TermsScreenFit.BodyWidth, 200f));
        var privacy = UiFactory.Button(panel, "Privacy Policy", GameTexts.Get("Terms.Privacy", "Privacy policy"), Palette.PanelLight, Palette.Text, 34f);
        var tos = UiFactory.Button(panel, "Terms Of Service", GameTexts.Get("Terms.TermsOfService", "Terms of service"), Palette.PanelLight, Palette.Text, 34f);
        var accept = UiFactory.Button(panel, "Accept", GameTexts.Get("Terms.Accept", "ACCEPT"), Palette.Accent, Palette.Text, 48f);
        fit.Links = [((Graphic)privacy.TargetGraphic!).RectTransform, ((Graphic)tos.TargetGraphic!).RectTransform];
        fit.Accept = ((Graphic)accept.TargetGraphic!).RectTransform;
        fit.Fit();
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, privacy, tos, accept);
    }
}

/// <summary>
/// Stacks the terms screen from its top: the heading, the text at the height its lines take in
/// the language shown, the two page links and the accept button, and ends the frame a margin
/// under the button, so a short text leaves no band and a long one never runs under the links.
/// </summary>
public sealed class TermsScreenFit : Component
{
    /// <summary>The frame's top edge above the canvas's middle.</summary>
    public const float Top = 1040f;
    public const float Margin = 50f;
    public const float HeadingHeight = 90f;
    public const float BodyWidth = 860f;
    public const float Gap = 40f;
    public const float LinkHeight = 100f;
    public const float AcceptHeight = 130f;

    public Label? Heading;
    public Label? Body;
    public RectTransform[] Links = [];
    public RectTransform? Accept;

    protected override void OnEnable() => Fit();

    public void Fit()
    {
        if (Heading is null || Body is null || Accept is null)
        {
            return;
        }

        var y = Margin;
        Heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(880f, HeadingHeight));
        y += HeadingHeight + (Gap / 2f);
        var bodyHeight = MathF.Ceiling(Body.PreferredHeightAt(BodyWidth));
        Body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(BodyWidth, bodyHeight));
        y += bodyHeight + Gap;
        for (var i = 0; i < Links.Length; i++)
        {
            var x = (i - ((Links.Length - 1) / 2f)) * 430f;
            Links[i].Place(new Vector2(0.5f, 1f), new Vector2(x, -y), new Vector2(400f, LinkHeight));
        }

        y += LinkHeight + Gap;
        Accept.Place(new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(620f, AcceptHeight));
        y += AcceptHeight + Margin;
        var frame = GetComponent<RectTransform>()!;
        frame.SizeDelta = new Vector2(frame.SizeDelta.X, y);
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
        var handedOver = GetComponent<BootSequence>() is { Finished: true } && loader?.LastError is null;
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
