using System.Numerics;

namespace Pitlane.Engine;

/// <summary>One finger on the screen this frame, in y-up pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
