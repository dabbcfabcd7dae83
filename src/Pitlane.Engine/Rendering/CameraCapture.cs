using Pitlane.Engine.Art;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A one-off picture of what a camera sees, at any size up to <see cref="RenderTexture.MaxSize"/>
/// (the 2160 x 3840 top-view picture). Asked with <see cref="Request"/>; drawn at the end of the
/// next frame, read back into <see cref="Picture"/> the right way up, and then
/// <see cref="IsDone"/> (yield it in a routine to wait). The picture is a texture source for
/// materials and raw images.
/// </summary>
public sealed class CameraCapture : IWaitCondition
{
    private CameraCapture(Camera camera, int width, int height)
    {
        Camera = camera;
        Width = width;
        Height = height;
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture once done; null while waiting or when the renderer could not draw it.</summary>
    public RgbaImage? Picture { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when done without a picture (the renderer refused it).</summary>
    public bool Failed => IsDone && Picture is null;

    public event Action<CameraCapture>? Completed;

    /// <summary>Asks for a picture of <paramref name="camera"/> at <paramref name="width"/> x <paramref name="height"/>; a bad size throws at once.</summary>
    public static CameraCapture Request(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        RenderTexture.CheckSize(width, height, $"A capture of {camera.Name}");
        var capture = new CameraCapture(camera, width, height);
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
