using Pitlane.Engine.Art;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A one-off picture of what a camera sees, at any size up to <see cref="RenderTexture.MaxSize"/>
/// (the 2160 x 3840 top-view picture). Asked with <see cref="Request"/>; drawn at the end of the
/// next frame, read back into <see cref="Picture"/> the right way up, and then
/// <see cref="IsDone"/> (yield it in a routine to wait). A large picture may be drawn in
/// <see cref="Bands"/> of rows, one band at the end of each frame, so that no frame pays for the
/// whole of it. The picture is a texture source for materials and raw images.
/// </summary>
public sealed class CameraCapture : IWaitCondition
{
    private CameraCapture(Camera camera, int width, int height, int bands)
    {
        Camera = camera;
        Width = width;
        Height = height;
        Bands = bands;
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many frames the picture is drawn over, a band of rows in each (1: all at once).</summary>
    public int Bands { get; }

    /// <summary>Bands drawn so far.</summary>
    public int BandsDrawn { get; internal set; }

    /// <summary>Rows in each band; the last band may be shorter.</summary>
    public int RowsPerBand => (Height + Bands - 1) / Bands;

    /// <summary>The longest time one frame spent drawing and reading back its band (for the logs: what the capture adds to a frame).</summary>
    public double LongestBandMilliseconds { get; internal set; }

    /// <summary>The time spent drawing and reading back all the bands.</summary>
    public double DrawMilliseconds { get; internal set; }

    // The picture being filled, band by band.
    internal Art.RgbaImage? Filling { get; set; }

    /// <summary>The picture once done; null while waiting or when the renderer could not draw it.</summary>
    public RgbaImage? Picture { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when done without a picture (the renderer refused it).</summary>
    public bool Failed => IsDone && Picture is null;

    public event Action<CameraCapture>? Completed;

    /// <summary>
    /// Asks for a picture of <paramref name="camera"/> at <paramref name="width"/> x
    /// <paramref name="height"/>, drawn over <paramref name="bands"/> frames (at most one band per
    /// row); a bad size or band count throws at once.
    /// </summary>
    public static CameraCapture Request(Camera camera, int width, int height, int bands = 1)
    {
        ArgumentNullException.ThrowIfNull(camera);
        RenderTexture.CheckSize(width, height, $"A capture of {camera.Name}");
        if (bands < 1 || bands > height)
        {
            throw new ArgumentOutOfRangeException(nameof(bands), bands, $"A capture of {camera.Name} is drawn in 1 to {height} bands (one row each at most).");
        }
        var capture = new CameraCapture(camera, width, height, bands);
        camera.SceneObject.Runtime.Render.Captures.Add(capture);
        return capture;
    }

    internal void Finish(RgbaImage? picture)
    {
        Picture = picture;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWaitCondition.KeepWaiting => !IsDone;
}
