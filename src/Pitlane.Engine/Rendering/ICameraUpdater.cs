namespace Pitlane.Engine.Rendering;

/// <summary>Places a real camera once per shown frame, after the blends between fixed steps are known.</summary>
internal interface ICameraUpdater
{
    void UpdateCamera();
}
