using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Hosting;

/// <summary>
/// What a runtime needs from the platform: devices, a clock, the window. The window host and the
/// headless host implement it; the runtime never touches a window library itself.
/// </summary>
public interface IHost
{
    IInputSource Input { get; }

    IRenderDevice Graphics { get; }

    IAudioDevice Audio { get; }

    IClock Clock { get; }

    int WindowWidth { get; }

    int WindowHeight { get; }

    float Dpi { get; }

    /// <summary>False while the window is unfocused or minimised; the runtime turns changes into application pause calls.</summary>
    bool IsFocused { get; }

    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Called once per frame before input is read (event pumping, window size changes).</summary>
    void BeginFrame();

    void SetTargetFrameRate(int framesPerSecond);
}
