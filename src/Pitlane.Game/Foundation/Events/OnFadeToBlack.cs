/*
 * Carries the three durations of a fade; all are floats, and the constructor takes the wait last,
 * after both fades.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnFadeToBlack : IGameEvent
{
    public float fadeInTime;
    public float fadeOutTime;
    public float waitTime;

    public OnFadeToBlack(float fadeInTime, float fadeOutTime, float waitTime)
    {
        this.fadeInTime = fadeInTime;
        this.fadeOutTime = fadeOutTime;
        this.waitTime = waitTime;
    }
}
