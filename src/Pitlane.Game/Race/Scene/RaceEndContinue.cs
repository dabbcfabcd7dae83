using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The finished race's way back: a continue button along the bottom once every car is in, so a
/// race never ends on a screen with nothing to press. The result screen takes its place when it
/// comes.
/// </summary>
public sealed class RaceEndContinue : Component
{
    public const string ButtonName = "Continue Button";

    private Button? m_button;
    private bool m_pressed;

    public Button? Button => m_button;

    protected override void Start()
    {
        var canvas = UiFactory.Canvas("Race End Canvas", sortOrder: 20);
        m_button = UiFactory.Button(canvas, ButtonName, GameTexts.Get("Generic.Continue", "CONTINUE"), Palette.Accent, Palette.Text, 52f);
        ((Graphic)m_button.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(640f, 140f));
        m_button.OnClick.AddListener(Press);
        m_button.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (m_button is null || GetComponent<RacingService>()?.Root is not { } root)
        {
            return;
        }

        var finished = root.State == RacingState.ENDRACE;
        if (m_button.SceneObject.ActiveSelf != finished)
        {
            m_button.SceneObject.SetActive(finished);
        }
    }

    private void Press()
    {
        if (m_pressed || GetComponent<RacingService>()?.Root is not { } root)
        {
            return;
        }

        m_pressed = true;
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        root.Hud.QuitToHeadquarters();
    }
}
