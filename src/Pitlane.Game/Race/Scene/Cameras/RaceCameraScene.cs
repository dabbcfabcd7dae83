using System.Runtime.InteropServices;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The race camera's parts on the race canvas: the black veil of the fade, drawn above the HUD,
/// and the tap that leaves the top view, both once per displayed frame.
/// </summary>
public sealed class RaceCameraScene : Component
{
    public const string VeilName = "Fade To Black";
    public const int VeilSortOrder = 1000;

    private OverlayQuad? m_veil;
    private CarTapping? m_tapping;
    private RaceSceneRoot? m_root;

    protected override void Start()
    {
        var veil = new SceneObject(VeilName, Transform).AddComponent<OverlayQuad>();
        veil.Rect = new Rect(0f, 0f, ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight);
        veil.Color = Palette.Shadow.WithAlpha(0f);
        veil.SortOrder = VeilSortOrder;
        veil.Enabled = false;
        m_veil = veil;
    }

    protected override void LateUpdate()
    {
        var root = SceneObject.GetComponent<RacingService>()?.Root;
        if (root is null || m_veil is null)
        {
            return;
        }

        if (m_root != root)
        {
            m_root = root;
            var ui = Engine.Ui.UiSystem.For(SceneObject.Runtime);
            m_tapping = new CarTapping(root.Camera, root.Session.RaceModel.Services.TutorialState) { IsOverInterface = ui.IsOverUi };
        }

        var alpha = root.Fade.Alpha;
        m_veil.Enabled = alpha > 0f;
        m_veil.Color = Palette.Shadow.WithAlpha(alpha);
        m_tapping?.OnFrame(CollectionsMarshal.AsSpan(root.Camera.m_touch), Screen.Width);
    }
}
