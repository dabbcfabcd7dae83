using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.App.Scenes;

/// <summary>The first scene: for now a background and the title while the start-up work is still to come.</summary>
internal static class BootScene
{
    public static readonly Color Background = Color.FromBytes(16, 24, 44);
    public static readonly Color TitlePanel = Color.FromBytes(30, 48, 88);

    public static void Build()
    {
        SceneKit.Camera("Main Camera", new Vector3(0, 1, -10), Vector3.Zero, Background);
        SceneKit.Panel("Title Panel", new Rect(113, 1018, 900, 260), TitlePanel);
        SceneKit.Panel("Title Stripe", new Rect(113, 1018, 900, 14), Color.FromBytes(230, 57, 70), sortOrder: 1);
        SceneKit.CentredText("Title", "PITLANE", 1110, 120, Color.White, sortOrder: 2);
        SceneKit.CentredText("Subtitle", "Loading…", 860, 52, Color.FromBytes(170, 185, 215), sortOrder: 2);
    }
}
