namespace Pitlane.Engine;

/// <summary>Numbered layers (0..31) used by camera culling masks and picking filters.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>A mask that contains every layer.</summary>
    public const int Everything = -1;

    private static readonly string?[] s_names = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[TransparentFx] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>Names a layer so that code can look it up by name; game code names its own layers at start.</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (s_names)
        {
            s_names[layer] = name;
        }
    }

    public static string LayerToName(int layer) =>
        layer is >= 0 and < 32 ? s_names[layer] ?? string.Empty : string.Empty;

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names)
        {
            return Array.FindIndex(s_names, n => string.Equals(n, name, StringComparison.Ordinal));
        }
    }

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
