namespace Pitlane.Game.Foundation;

public sealed class OnPlayerGarageExit : IGameEvent
{
    public int indexCar;
    public int indexGarage;
    public SceneTransform carTransform;

    public OnPlayerGarageExit(int indexCar, int indexGarage, SceneTransform carTransform)
    {
        this.indexCar = indexCar;
        this.indexGarage = indexGarage;
        this.carTransform = carTransform;
    }
}
