namespace Pitlane.Engine.Hosting;

/// <summary>
/// The memory a window's renderer takes frame by frame, made ready before the frames that need it.
/// The software renderer takes its scratch from the C heap; the first frame that needs more than
/// the heap has ever held (a race's first crowded shots, lights out on the grid) waits for the
/// system to hand it fresh pages, 2,000 of them and 5 ms or more on that frame. A host that can
/// make them ready sets <see cref="Reserver"/>, and takes them a few megabytes a frame over the
/// next frames; elsewhere <see cref="Reserve"/> does nothing.
/// </summary>
public static class FrameMemory
{
    /// <summary>Set by the window host whose renderer draws from the C heap; null in the headless one.</summary>
    public static Action<long>? Reserver { get; set; }

    /// <summary>Called on the frame's thread once a scene has loaded: the heap comes to hold this many bytes more, written and free.</summary>
    public static void Reserve(long bytes) => Reserver?.Invoke(bytes);
}
