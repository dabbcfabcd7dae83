using System.Numerics;

namespace Pitlane.Engine.Physics;

/// <summary>A touch on the 3D scene: which finger, where on the screen (y-up pixels), and what its ray hit.</summary>
public readonly record struct ScenePointer(int PointerId, Vector2 ScreenPosition, RaycastHit Hit);
