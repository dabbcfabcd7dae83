/*
 * Reports a tap on a race car, with the tapped car's index and a live camera transform.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

public sealed class OnRaceCarTapped : IGameEvent
{
    public int indexCarTapped;
    public Transform camTransform;

    public OnRaceCarTapped(int indexCarTapped, Transform camTransform)
    {
        this.indexCarTapped = indexCarTapped;
        this.camTransform = camTransform;
    }
}
