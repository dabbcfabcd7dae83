using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// The host's renderer. Once per frame the runtime calls <see cref="BeginFrame"/>, then
/// <see cref="DrawCamera"/> for each enabled camera in depth order, then <see cref="DrawOverlay"/>,
/// then <see cref="EndFrame"/>. Positions are in the scene's left-handed convention and y-up pixels;
/// converting to a library's conventions is the device's job.
/// </summary>
public interface IRenderDevice
{
    void BeginFrame(RenderFrame frame);

    void DrawCamera(CameraView view, IReadOnlyList<LightInfo> lights);

    void DrawOverlay(IReadOnlyList<OverlayItem> items);

    void EndFrame();

    /// <summary>Writes the last finished frame as a PNG file; false (with nothing written) when it cannot.</summary>
    bool CaptureScreenshot(string pngPath);

    /// <summary>
    /// Draws one camera's view into a picture of <paramref name="into"/>'s size and reads it back
    /// into it, top row first, marking it changed; false (the picture left as it was) when it cannot.
    /// </summary>
    bool CaptureCamera(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into);

    /// <summary>
    /// Draws rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="count"/> - 1
    /// (counted from the top) of the camera's picture at <paramref name="into"/>'s size and reads
    /// them back into those rows, marking the picture changed; the other rows may be left as they
    /// were or drawn too. False when it cannot.
    /// </summary>
    bool CaptureCameraRows(CameraView view, IReadOnlyList<LightInfo> lights, Art.RgbaImage into, int top, int count) =>
        top == 0 && count >= into.Height && CaptureCamera(view, lights, into);

    /// <summary>Size in pixels of a line of text at a line height in pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
