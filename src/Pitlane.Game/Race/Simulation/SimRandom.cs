namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The race's own re-seedable generator (xorshift128). The simulation re-seeds it at the points
/// the race rules name (a driver's figures for a lap, a team's agents) and nothing else draws from
/// it, so the sequence after each re-seed is the same on every device. Presentation code uses a
/// generator of its own.
/// </summary>
public sealed class SimRandom
{
    private const float Max24 = 16777215f;

    private uint x;
    private uint y;
    private uint z;
    private uint w;

    public SimRandom(int seed = 0)
    {
        InitState(seed);
    }

    /// <summary>Sets the state from an integer seed; equal seeds give equal sequences.</summary>
    public void InitState(int seed)
    {
        // splitmix32 spreads neighbouring seeds apart and never leaves the state all zero.
        var s = (uint)seed;
        x = Mix(ref s);
        y = Mix(ref s);
        z = Mix(ref s);
        w = Mix(ref s) | 1u;
    }

    public uint NextUInt()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => (NextUInt() >> 8) / Max24;

    /// <summary>The state as four words, for hashing and for saving a race.</summary>
    public (uint X, uint Y, uint Z, uint W) State => (x, y, z, w);

    public void Restore((uint X, uint Y, uint Z, uint W) state) => (x, y, z, w) = state;

    private static uint Mix(ref uint s)
    {
        s += 0x9E3779B9u;
        var v = s;
        v = (v ^ (v >> 16)) * 0x85EBCA6Bu;
        v = (v ^ (v >> 13)) * 0xC2B2AE35u;
        return v ^ (v >> 16);
    }
}
