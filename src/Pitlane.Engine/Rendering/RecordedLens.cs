/*
 * Carries a camera's lens values immutably, so two records compare by value.
 */
using System.Numerics;

namespace Pitlane.Engine.Rendering;

public sealed record RecordedLens(Vector3 Up, Projection Projection, float FieldOfView, float OrthographicSize, float NearClip, float FarClip, ClearFlags ClearFlags, Color ClearColor);
