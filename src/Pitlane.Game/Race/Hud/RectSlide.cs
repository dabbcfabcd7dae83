using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Slides its rectangle towards a position for a given time, one smoothing step per displayed
/// frame; a new slide replaces the running one.
/// </summary>
public sealed class RectSlide : Component
{
    private Vector2 m_target;
    private float m_speed;
    private float m_timeMax;
    private float m_elapsed;
    private bool m_snap;
    private bool m_onlyY;

    public bool IsSliding { get; private set; }

    /// <summary>Starts a slide; with <paramref name="snap"/> the rectangle ends exactly on the target, with <paramref name="onlyY"/> only its height moves.</summary>
    public void Slide(Vector2 target, float speed, float timeMax, bool snap, bool onlyY = false)
    {
        m_target = target;
        m_speed = speed;
        m_timeMax = timeMax;
        m_snap = snap;
        m_onlyY = onlyY;
        m_elapsed = 0f;
        IsSliding = true;
    }

    protected override void Update()
    {
        if (!IsSliding || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var at = rect.AnchoredPosition;
        if (m_elapsed < m_timeMax)
        {
            var x = m_onlyY ? at.X : ETween.Step(at.X, m_target.X, m_speed);
            rect.AnchoredPosition = new Vector2(x, ETween.Step(at.Y, m_target.Y, m_speed));
            m_elapsed += Time.DeltaTime;
            return;
        }

        if (m_snap)
        {
            rect.AnchoredPosition = m_onlyY ? new Vector2(at.X, m_target.Y) : m_target;
        }

        IsSliding = false;
    }
}
