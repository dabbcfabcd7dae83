namespace Pitlane.Game.Foundation;

public sealed class OnPitstopPointTrigger : IGameEvent
{
    public int indexCar;
    public int indexGarage;
    public SceneTransform transform;

    public OnPitstopPointTrigger(int indexCar, int indexGarage, SceneTransform transform)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
        this.transform = transform;
    }
}
