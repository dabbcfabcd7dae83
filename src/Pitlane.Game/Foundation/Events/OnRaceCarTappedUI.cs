namespace Pitlane.Game.Foundation;

public sealed class OnRaceCarTappedUI : IGameEvent
{
    public int indexCarTapped;
    public List<float> carGap;
    public SceneTransform camTransform;

    public OnRaceCarTappedUI(int indexCarTapped, List<float> carGap, SceneTransform camTransform)
    {
        this.indexCarTapped = indexCarTapped;
        this.carGap = carGap;
        this.camTransform = camTransform;
    }
}
