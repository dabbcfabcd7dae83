namespace Pitlane.Game.Foundation;

public sealed class OnRaceCarTapped : IGameEvent
{
    public int indexCarTapped;
    public SceneTransform camTransform;

    public OnRaceCarTapped(int indexCarTapped, SceneTransform camTransform)
    {
        this.indexCarTapped = indexCarTapped;
        this.camTransform = camTransform;
    }
}
