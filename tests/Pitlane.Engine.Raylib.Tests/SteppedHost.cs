using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// The window with a clock that moves a sixtieth of a second a frame: the drops on the lens follow
/// the clock, so two drawings of the same frames see the same drops.
/// </summary>
internal sealed class SteppedHost(RaylibHost host) : Pitlane.Engine.Hosting.IHost
{
    private readonly Pitlane.Engine.Hosting.VirtualClock _clock = new();

    public IInputSource Input => host.Input;

    public IRenderDevice Graphics => host.Graphics;

    public Pitlane.Engine.Audio.IAudioDevice Audio => host.Audio;

    public Pitlane.Engine.Hosting.IClock Clock => _clock;

    public int WindowWidth => host.WindowWidth;

    public int WindowHeight => host.WindowHeight;

    public float Dpi => host.Dpi;

    public bool IsFocused => host.IsFocused;

    public bool ShouldClose => host.ShouldClose;

    public void BeginFrame()
    {
        _clock.Advance(1.0 / 60.0);
        host.BeginFrame();
    }

    public void SetTargetFrameRate(int framesPerSecond) => host.SetTargetFrameRate(framesPerSecond);
}
