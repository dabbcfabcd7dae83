namespace Pitlane.Game.Foundation;

public sealed class OnPitLaneCamExitTrigger : IGameEvent
{
    public int indexCar;
    public SceneTransform carTransform;

    public OnPitLaneCamExitTrigger(int indexCar, SceneTransform carTransform)
    {
        this.indexCar = indexCar;
        this.carTransform = carTransform;
    }
}
