/*
 * Asks the camera to leave a car, optionally with a zoom ratio.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCameraUnfocus : IGameEvent
{
    public int indexCar;
    public float ratioZoom;

    /// <summary>
    /// Marks the missing ratio with -1, as OnCameraFocus does.
    /// </summary>
    public OnCameraUnfocus(int indexCar)
    {
        this.indexCar = indexCar;
        this.ratioZoom = -1f;
    }

    public OnCameraUnfocus(int indexCar, float ratioZoom)
    {
        this.indexCar = indexCar;
        this.ratioZoom = ratioZoom;
    }
}
