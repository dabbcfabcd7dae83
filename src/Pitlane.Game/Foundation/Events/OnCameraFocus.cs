/*
 * Asks for camera focus on a car, optionally with a zoom ratio and a later unfocus; the three
 * constructors differ in how much they set.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnCameraFocus : IGameEvent
{
    public int indexCar;
    public float ratioZoom;
    public bool unfocus;
    public float waitTimeUnfocus;

    /// <summary>
    /// With no zoom given, ratioZoom is -1 rather than the field default 0; unfocus stays false and
    /// waitTimeUnfocus 0.
    /// </summary>
    public OnCameraFocus(int indexCar)
    {
        this.indexCar = indexCar;
        this.ratioZoom = -1f;
    }

    public OnCameraFocus(int indexCar, float ratioZoom)
    {
        this.indexCar = indexCar;
        this.ratioZoom = ratioZoom;
    }

    public OnCameraFocus(int indexCar, float ratioZoom, bool unfocus, float waitTimeUnfocus)
    {
        this.indexCar = indexCar;
        this.ratioZoom = ratioZoom;
        this.unfocus = unfocus;
        this.waitTimeUnfocus = waitTimeUnfocus;
    }
}
