namespace Pitlane.Game.Foundation;

public sealed class OnPitLaneEnterTrigger : IGameEvent
{
    public int indexCar;
    public SceneTransform carTransform;

    public OnPitLaneEnterTrigger(int indexCar, SceneTransform carTransform)
    {
        this.indexCar = indexCar;
        this.carTransform = carTransform;
    }
}
