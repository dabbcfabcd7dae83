using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// A car's livery: which of the car's liveries it wears and the three paints of its zones
/// (main body, roof and deck, stripe and wing).
/// </summary>
public sealed class CarLiverySwapper : Component
{
    /// <summary>The car's paint materials (three colours each, picked by the body's vertex mask).</summary>
    public Material[] materialsToSwap = [];

    /// <summary>How many liveries the car has (at least one).</summary>
    public int liveryCount = 1;

    /// <summary>Objects shown for one livery only, by livery; may be empty.</summary>
    public SceneObject?[] decals = [];

    public int CurrentLivery { get; private set; }

    public void SwapLivery(int liveryIndex)
    {
        var count = Math.Max(1, liveryCount);
        if (liveryIndex < 0 || liveryIndex >= count)
        {
            Log.Error("Trying to set a livery that is out of bounds : liveryindex = " + liveryIndex.ToString(CultureInfo.InvariantCulture)
                + " but car " + SceneObject.Name + " only has " + count.ToString(CultureInfo.InvariantCulture) + " liveries");
            liveryIndex = 0;
        }

        foreach (var decal in decals)
        {
            decal?.SetActive(false);
        }

        if (liveryIndex < decals.Length)
        {
            decals[liveryIndex]?.SetActive(true);
        }

        CurrentLivery = liveryIndex;
    }

    /// <summary>Paints the three zones; colour numbers index the game's paint table (out of range gives the first paint).</summary>
    public void Paint(IReadOnlyList<int> colorIds, IReadOnlyList<Color> paints)
    {
        for (var z = 0; z < ShaderProperties.PaintA.Length; z++)
        {
            Colors[z] = PaintOf(z < colorIds.Count ? colorIds[z] : 0, paints);
        }

        foreach (var material in materialsToSwap)
        {
            for (var z = 0; z < ShaderProperties.PaintA.Length; z++)
            {
                material.SetColor(ShaderProperties.PaintA[z], Colors[z]);
                material.SetColor(ShaderProperties.PaintB[z], Colors[z]);
            }

            material.SetFloat(ShaderProperties.LiverySwitcher, ShaderProperties.SwitcherA);
        }
    }

    /// <summary>The three zone colours painted last.</summary>
    public Color[] Colors { get; } = [Color.White, Color.White, Color.White];

    /// <summary>A paint by colour number; a number outside the table gives the first paint.</summary>
    public static Color PaintOf(int id, IReadOnlyList<Color> paints) =>
        paints.Count == 0 ? Color.White : paints[id >= 0 && id < paints.Count ? id : 0];

    /// <summary>
    /// "_" and the capital letter whose place in the alphabet is the number written by the livery
    /// id's digits from the fifth on: 100102 gives "_B". No id, no digits there, or a number
    /// outside 1..26 gives "_A".
    /// </summary>
    public static string GetLiveryLetter(int? usedLivrery = null)
    {
        if (usedLivrery is not { } id)
        {
            return "_A";
        }

        var digits = Math.Abs((long)id).ToString(CultureInfo.InvariantCulture);
        if (digits.Length <= 4 || !int.TryParse(digits.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var place) || place < 1 || place > 26)
        {
            return "_A";
        }

        return "_" + (char)('A' + place - 1);
    }
}
