/*
 * Asks for slow motion with a time, a target scale and the origin scale, none of them
 * range-checked.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnSlowMotion : IGameEvent
{
    public float time;
    public float targetScale;
    public float originScale;

    public OnSlowMotion(float time, float targetScale, float originScale)
    {
        this.time = time;
        this.targetScale = targetScale;
        this.originScale = originScale;
    }
}
