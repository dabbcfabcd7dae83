/*
 * Hides the logo's image and starts two tweens that share one delay, so the quick fade-in and the
 * slower growth begin together.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The welcome screen's logo: after a pause it fades in and grows a little.</summary>
public sealed class WelcomeScreenLogoTween : Component
{
    public float timeBeforeAppearance = 0.3f;
    public float growingTime = 0.6f;
    public float growingRatio = 0.08f;

    protected override void Start()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Color = image.Color.WithAlpha(0f);
            image.FadeTo(1f, 0.1f).SetDelay(timeBeforeAppearance);
        }

        // The ratio is added to each axis, not multiplied: a scale of 1 grows to 1.08, one of 2 to
        // 2.08.
        var grown = Transform.LocalScale + new Vector3(growingRatio);
        Transform.ScaleTo(grown, growingTime).SetDelay(timeBeforeAppearance).SetEase(Ease.OutQuad);
    }
}
