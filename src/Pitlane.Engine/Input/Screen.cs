namespace Pitlane.Engine;

/// <summary>The window of the current runtime, in pixels, and the reference layout fitted into it.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.RequireCurrent().ScreenSpace.WindowWidth;

    public static int Height => EngineRuntime.RequireCurrent().ScreenSpace.WindowHeight;

    public static float Dpi => EngineRuntime.RequireCurrent().Input.Dpi;

    public static ScreenSpace Space => EngineRuntime.RequireCurrent().ScreenSpace;

    /// <summary>The area safe from notches and rounded corners; on desktop the whole window.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);
}
