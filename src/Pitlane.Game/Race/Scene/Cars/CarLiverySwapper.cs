using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>
/// A car's livery: the renderers whose material changes with the livery (one material per livery
/// each), the decals shown for one livery only, and the index worn. Race cars paint their own
/// material by colour numbers instead (<see cref="Paint"/>).
/// </summary>
public sealed class CarLiverySwapper : Component
{
    /// <summary>The renderers that follow the livery; entry 1 is the body paint (entry 0 the far body).</summary>
    public List<MaterialSwap> materialsToSwap = [];

    /// <summary>Objects shown for one livery only, by livery; may be empty.</summary>
    public List<SceneObject?> meshDecal = [];

    /// <summary>The livery index applied last; -1 until one is.</summary>
    public int carLiveryIndex = -1;

    /// <summary>The number of liveries, cached by <see cref="GetNumberLivery"/>.</summary>
    public int NumberLivery;

    /// <summary>The car's own paint (three colours by the body's vertex mask), painted by colour numbers.</summary>
    public Material? paintMaterial;

    /// <summary>The body-paint entry: the second, or the only one.</summary>
    public MaterialSwap? BodyPaint => materialsToSwap.Count > 1 ? materialsToSwap[1] : materialsToSwap.Count == 1 ? materialsToSwap[0] : null;

    public List<MaterialSwap> MaterialsToSwap => materialsToSwap;

    public List<SceneObject?> GetmeshDecals => meshDecal;

    public bool AreMaterialsOK() => materialsToSwap.Count > 0;

    /// <summary>The index applied; before any, the body-paint entry's slot number.</summary>
    public int CarLiveryIndex
    {
        get => carLiveryIndex >= 0 ? carLiveryIndex : BodyPaint?.materialIndex ?? 0;
        set
        {
            if (value >= 0 && value < FirstCount)
            {
                carLiveryIndex = value;
            }
        }
    }

    /// <summary>
    /// How many liveries the car has. Setting it gives every entry that many copies of the car's
    /// own paint: a race car wears one material whatever its livery and takes its colours by number.
    /// </summary>
    public int liveryCount
    {
        get => GetNumberLivery();
        set
        {
            var own = paintMaterial ?? BodyPaint?.mesh.Material;
            if (own is null)
            {
                return;
            }

            foreach (var swap in materialsToSwap)
            {
                swap.alternateMaterials.Clear();
                for (var i = 0; i < Math.Max(1, value); i++)
                {
                    swap.alternateMaterials.Add(own);
                }
            }
        }
    }

    private int FirstCount => materialsToSwap.Count > 0 ? materialsToSwap[0].alternateMaterials.Count : 0;

    public int GetNumberLivery()
    {
        NumberLivery = BodyPaint?.alternateMaterials.Count ?? 0;
        return NumberLivery;
    }

    public void SwapLivery(int liveryIndex)
    {
        var count = FirstCount;
        if (liveryIndex < 0 || liveryIndex >= count)
        {
            Log.Error("Trying to set a livery that is out of bounds : liveryindex = " + liveryIndex.ToString(CultureInfo.InvariantCulture)
                + " but car " + SceneObject.Name + " only has " + count.ToString(CultureInfo.InvariantCulture) + " liveries");
            carLiveryIndex = 0;
            liveryIndex = 0;
        }

        foreach (var decal in meshDecal)
        {
            decal?.SetActive(false);
        }

        foreach (var swap in materialsToSwap)
        {
            if (liveryIndex < swap.alternateMaterials.Count)
            {
                swap.mesh.Material = swap.alternateMaterials[liveryIndex];
            }

            if (meshDecal.Count > liveryIndex)
            {
                meshDecal[liveryIndex]?.SetActive(true);
            }
        }

        carLiveryIndex = liveryIndex;
    }

    /// <summary>Paints the car's own material in three zones and puts it on; colour numbers index the paint table (out of range gives the first paint).</summary>
    public void Paint(IReadOnlyList<int> colorIds, IReadOnlyList<Color> paints)
    {
        for (var z = 0; z < ShaderProperties.PaintA.Length; z++)
        {
            Colors[z] = PaintOf(z < colorIds.Count ? colorIds[z] : 0, paints);
        }

        var material = paintMaterial ??= BodyPaint?.mesh.Material;
        if (material is null)
        {
            return;
        }

        for (var z = 0; z < ShaderProperties.PaintA.Length; z++)
        {
            material.SetColor(ShaderProperties.PaintA[z], Colors[z]);
            material.SetColor(ShaderProperties.PaintB[z], Colors[z]);
        }

        material.SetFloat(ShaderProperties.LiverySwitcher, ShaderProperties.SwitcherA);
        foreach (var swap in materialsToSwap)
        {
            swap.mesh.Material = material;
        }
    }

    /// <summary>The three zone colours painted last.</summary>
    public Color[] Colors { get; } = [Color.White, Color.White, Color.White];

    /// <summary>A paint by colour number; a number outside the table gives the first paint.</summary>
    public static Color PaintOf(int id, IReadOnlyList<Color> paints) =>
        paints.Count == 0 ? Color.White : paints[id >= 0 && id < paints.Count ? id : 0];

    /// <summary>
    /// "_" and the capital letter whose place in the alphabet is the number written by the livery
    /// id's digits from the fifth on: 100102 gives "_B". No id gives "_A"; an id without digits
    /// there, or a number outside 1..26, is logged as "Cannot find livery" and gives "_A".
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
            Log.Warning("Cannot find livery");
            return "_A";
        }

        return "_" + (char)('A' + place - 1);
    }
}
