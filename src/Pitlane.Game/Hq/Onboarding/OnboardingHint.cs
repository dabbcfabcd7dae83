using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>A gesture hint of the overlay (tap, slide, zoom): a looping clip that starts over each time the hint is shown.</summary>
public sealed class OnboardingHint : Component
{
    public const string LoopState = "Loop";

    public Animator? animator;

    protected override void OnEnable() => animator?.Machine.Play(LoopState);

    /// <summary>Adds the looping clip that poses the hint at each moment of its period (0..1).</summary>
    public static OnboardingHint Make(SceneObject root, float period, Action<float> pose)
    {
        var hint = root.AddComponent<OnboardingHint>();
        hint.animator = root.AddComponent<Animator>();
        hint.animator.UnscaledTime = true;
        hint.animator.Machine.AddState(new AnimationClip(LoopState, period, () => Tweens.Value(0f, 1f, period, pose).SetEase(Ease.Linear), loop: true));
        return hint;
    }

    /// <summary>A tap: the finger presses down and the ring spreads and fades.</summary>
    public static Action<float> TapPose(RectTransform hand, Image ring) => t =>
    {
        var press = t < 0.3f ? t / 0.3f : Math.Max(0f, 1f - ((t - 0.3f) / 0.3f));
        hand.AnchoredPosition = new Vector2(40f, -70f - (18f * press));
        var spread = Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f);
        ring.Transform.LocalScale = new Vector3(0.4f + (0.9f * spread));
        ring.Alpha = t < 0.25f ? 0f : 1f - spread;
    };

    /// <summary>A slide: the finger travels from left to right and fades out at the end.</summary>
    public static Action<float> SlidePose(RectTransform hand, Graphic graphic) => t =>
    {
        var travel = Easing.Evaluate(Ease.InOutQuad, Math.Clamp(t / 0.8f, 0f, 1f));
        hand.AnchoredPosition = new Vector2(-180f + (360f * travel), -60f);
        graphic.Alpha = t < 0.8f ? 1f : 1f - ((t - 0.8f) / 0.2f);
    };

    /// <summary>A zoom: two fingers spread apart diagonally.</summary>
    public static Action<float> ZoomPose(RectTransform first, RectTransform second) => t =>
    {
        var spread = Easing.Evaluate(Ease.OutQuad, Math.Clamp(t / 0.8f, 0f, 1f));
        first.AnchoredPosition = new Vector2(-30f - (90f * spread), 30f + (90f * spread));
        second.AnchoredPosition = new Vector2(30f + (90f * spread), -30f - (90f * spread));
    };
}
