/*
 * Names the easing curves a tween can carry; Sequence sets Linear on itself and hands its value to
 * Easing.Evaluate.
 */
namespace Pitlane.Engine.Tweening;

public enum Ease
{
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InExpo = 10,
    OutExpo = 11,
    InOutExpo = 12,
    InBack = 13,
    OutBack = 14,
    InOutBack = 15,
    InBounce = 16,
    OutBounce = 17,
    InElastic = 18,
    OutElastic = 19,
}
