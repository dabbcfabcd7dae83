namespace Pitlane.Engine.Rendering.Cameras;

/// <summary>One orbit of a free-look camera: height above and distance from the target, and how fast it turns after the horizontal axis.</summary>
public readonly record struct FreeLookRig(float Height, float Radius, float XDamping = 0.2f);
