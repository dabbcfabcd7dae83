using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>The light band of a call-to-action marker: it sweeps across its element once a period, then rests.</summary>
public sealed class MarkerShine : Component
{
    public const float Period = 1.6f;

    private float m_time;

    protected override void Update()
    {
        m_time = (m_time + Time.UnscaledDeltaTime) % Period;
        if (SceneObject.GetComponent<RectTransform>() is not { } band || band.ParentRect is not { } parent)
        {
            return;
        }

        // The band is its size delta wide; it sweeps from wholly left of the element to wholly right of it.
        var sweep = Math.Clamp(m_time / (Period * 0.6f), 0f, 1f);
        var width = parent.Size.X;
        band.AnchoredPosition = new Vector2((-band.SizeDelta.X * 0.5f) + (sweep * (width + band.SizeDelta.X)), 0f);
    }
}
