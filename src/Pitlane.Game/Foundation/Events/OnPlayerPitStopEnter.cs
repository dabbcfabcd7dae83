namespace Pitlane.Game.Foundation;

public sealed class OnPlayerPitStopEnter : IGameEvent
{
    public SceneTransform carTransform;
    public int indexCar;

    public OnPlayerPitStopEnter(SceneTransform carTransform, int indexCar)
    {
        this.carTransform = carTransform;
        this.indexCar = indexCar;
    }
}
