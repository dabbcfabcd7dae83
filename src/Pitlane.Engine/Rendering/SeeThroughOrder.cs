using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Puts a view's see-through draws far to near from the eye, by each draw's
/// <see cref="MeshDraw.RankPoint"/>, so nearer ones blend over farther ones. Draws at the same
/// distance keep the order they were handed in: a sort that swapped them would swap which one
/// shows on top from frame to frame, and the picture would flicker. Each distance is worked out
/// once per draw; the buffers are kept, so a frame allocates nothing once they are large enough.
/// </summary>
public sealed class SeeThroughOrder
{
    private (float Nearness, int Index)[] _keys = [];
    private int[] _order = [];
    private MeshDraw[] _copy = [];

    /// <summary>The positions in <paramref name="draws"/>, far to near from <paramref name="eye"/>; valid until the next call.</summary>
    public ReadOnlySpan<int> Order(List<MeshDraw> draws, Vector3 eye)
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
            var distance = Vector3.DistanceSquared(draws[i].RankPoint, eye);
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

    /// <summary>Sorts <paramref name="draws"/> far to near from <paramref name="eye"/>.</summary>
    public void Sort(List<MeshDraw> draws, Vector3 eye)
    {
        var order = Order(draws, eye);
        var count = order.Length;
        draws.CopyTo(_copy);
        for (var i = 0; i < count; i++)
        {
            draws[i] = _copy[order[i]];
        }
        // The copies hold meshes and materials: let them go.
        Array.Clear(_copy, 0, count);
    }
}
