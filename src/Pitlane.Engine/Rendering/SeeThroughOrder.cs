using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Puts a view's see-through draws far to near from the eye, by each draw's
/// <see cref="MeshDraw.RankPoint"/>, so nearer ones blend over farther ones: by the distance from
/// the eye in a perspective view, by the depth along the view in a flat (orthographic) one, where
/// what lies in one plane (a map's lines) is all at one depth whatever its distance from the
/// middle of the picture. Draws at the same distance keep the order they were handed in: a sort
/// that swapped them would swap which one shows on top from frame to frame, and the picture would
/// flicker. Each distance is worked out once per draw; the buffers are kept, so a frame allocates nothing once they are large enough.
/// </summary>
public sealed class SeeThroughOrder
{
    private (float Nearness, int Index)[] _keys = [];
    private int[] _order = [];
    private MeshDraw[] _copy = [];

    /// <summary>The positions in <paramref name="draws"/>, far to near in <paramref name="view"/>; valid until the next call.</summary>
    public ReadOnlySpan<int> Order(List<MeshDraw> draws, CameraView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return Order(draws, view.Position, view.Projection == Projection.Orthographic ? view.Forward : null);
    }

    /// <summary>Sorts <paramref name="draws"/> far to near in <paramref name="view"/>.</summary>
    public void Sort(List<MeshDraw> draws, CameraView view)
    {
        var order = Order(draws, view);
        var count = order.Length;
        draws.CopyTo(_copy);
        for (var i = 0; i < count; i++)
        {
            draws[i] = _copy[order[i]];
        }
        // The copies hold meshes and materials: let them go.
        Array.Clear(_copy, 0, count);
    }

    /// <summary>
    /// The positions far to near from <paramref name="eye"/>: by distance, or by depth along
    /// <paramref name="depthAxis"/> (a unit vector) when one is given.
    /// </summary>
    private ReadOnlySpan<int> Order(List<MeshDraw> draws, Vector3 eye, Vector3? depthAxis)
    {
        ArgumentNullException.ThrowIfNull(draws);
        var count = draws.Count;
        if (_keys.Length < count)
        {
            var size = Math.Max(count, _keys.Length * 2);
            _keys = new (float, int)[size];
            _order = new int[size];
            _copy = new MeshDraw[size];
        }
        var keys = _keys.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            var point = draws[i].RankPoint;
            var distance = depthAxis is { } axis ? Vector3.Dot(point - eye, axis) : Vector3.DistanceSquared(point, eye);
            // A draw at no known place goes first, as the farthest.
            keys[i] = (float.IsNaN(distance) ? float.NegativeInfinity : -distance, i);
        }
        // The index settles every tie, so no two keys are equal and the order is fixed.
        keys.Sort();
        var order = _order.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            order[i] = keys[i].Index;
        }
        return order;
    }
}
