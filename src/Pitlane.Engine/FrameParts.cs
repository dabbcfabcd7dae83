using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Engine;

/// <summary>
/// Where the last frame's time went on the frame's thread, in milliseconds: the fixed steps
/// (the race's simulation among them), the updates and routines, building the draw lists, and
/// handing them to the graphics device. A slow frame can then be told apart by its part: more to
/// work out, more to draw, or the device waiting for pictures still being drawn.
/// </summary>
public readonly record struct FrameParts(double FixedMs, double UpdateMs, double BuildMs, double DrawMs)
{
    /// <summary>The parts in a few words for the developer's frame log ("fixed 0.4 update 1.2 build 0.8 draw 6.1").</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"fixed {FixedMs:F1} update {UpdateMs:F1} build {BuildMs:F1} draw {DrawMs:F1}");

    /// <summary>Milliseconds between two <see cref="Stopwatch.GetTimestamp"/> readings.</summary>
    internal static double Between(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
