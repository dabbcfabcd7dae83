namespace Pitlane.Game.Foundation;

public sealed class OnOutGarage : IGameEvent
{
    public SceneTransform carTransform;

    public OnOutGarage(SceneTransform carTransform)
    {
        this.carTransform = carTransform;
    }
}
