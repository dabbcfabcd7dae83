/*
 * Reports a car tap for the UI, adding the gap list to OnRaceCarTapped's data; the list is shared,
 * not copied.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnRaceCarTappedUI : IGameEvent
{
    public int indexCarTapped;
    public List<float> carGap;
    public Transform camTransform;

    public OnRaceCarTappedUI(int indexCarTapped, List<float> carGap, Transform camTransform)
    {
        this.indexCarTapped = indexCarTapped;
        this.carGap = carGap;
        this.camTransform = camTransform;
    }
}
