using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Liveries;

/// <summary>
/// The paints and body materials of liveries, each made once: a livery's paint comes from its
/// colour set (by its name: the player's own colours over the defaults) laid out by its letter;
/// two liveries with the same colours and letter share one paint and one material, and every car
/// model wearing a livery wears that one material.
/// </summary>
public static class LiveryPaints
{
    /// <summary>The name a livery material keeps its paint picture under.</summary>
    public const string Diffuse = "_Diffuse";

    public const float Gloss = 0.8f;
    public const float Fresnel = 4f;

    private static readonly object s_lock = new();
    private static readonly Dictionary<(int, int, int, char), LiveryPaint> s_paints = [];
    private static readonly Dictionary<LiveryPaint, Material> s_materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>The one paint of these colours and letter.</summary>
    public static LiveryPaint Paint(Color first, Color second, Color third, char letter)
    {
        var key = (Pack(first), Pack(second), Pack(third), letter);
        lock (s_lock)
        {
            if (!s_paints.TryGetValue(key, out var paint))
            {
                paint = new LiveryPaint(first, second, third, letter);
                s_paints[key] = paint;
            }

            return paint;
        }
    }

    /// <summary>The paint of a livery id: its colour set through the paint table, its letter's pattern.</summary>
    public static LiveryPaint ForLivery(int liveryId)
    {
        var colors = ColorsOf(liveryId);
        var table = Configuration.Instance.carPaintColors;
        return Paint(
            CarLiverySwapper.PaintOf(colors[0], table),
            CarLiverySwapper.PaintOf(colors[1], table),
            CarLiverySwapper.PaintOf(colors[2], table),
            LetterOf(liveryId));
    }

    /// <summary>The body material of a paint: the paint in both blend sets, its picture as "_Diffuse".</summary>
    public static Material MaterialOf(LiveryPaint paint)
    {
        lock (s_lock)
        {
            if (!s_materials.TryGetValue(paint, out var material))
            {
                material = new Material("Livery " + paint.Letter, Color.White, MaterialKind.Paint);
                Fill(material, ShaderProperties.PaintA, paint);
                Fill(material, ShaderProperties.PaintB, paint);
                material.SetTexture(Diffuse, paint);
                material.SetFloat(ShaderProperties.Smoothness, Gloss);
                material.SetFloat(ShaderProperties.FresnelPower, Fresnel);
                material.SetFloat(ShaderProperties.Metallic, 0f);
                material.SetFloat(ShaderProperties.LiverySwitcher, ShaderProperties.SwitcherA);
                s_materials[paint] = material;
            }

            return material;
        }
    }

    public static Material MaterialFor(int liveryId) => MaterialOf(ForLivery(liveryId));

    /// <summary>Writes a paint's zone colours into one blend set of a paint material.</summary>
    public static void Fill(Material material, IReadOnlyList<string> set, LiveryPaint paint)
    {
        for (var z = 0; z < set.Count; z++)
        {
            material.SetColor(set[z], paint.Zones[z]);
        }
    }

    /// <summary>Gives every renderer of the car one material per livery of the car's list.</summary>
    public static void Dress(CarLiverySwapper swapper, CarVO car)
    {
        var liveries = car.Liveries is { Count: > 0 } list ? list : [];
        foreach (var swap in swapper.materialsToSwap)
        {
            swap.alternateMaterials.Clear();
            foreach (var id in liveries)
            {
                swap.alternateMaterials.Add(MaterialFor(id));
            }

            if (liveries.Count == 0 && swapper.paintMaterial is { } own)
            {
                swap.alternateMaterials.Add(own);
            }
        }

        swapper.GetNumberLivery();
    }

    /// <summary>Dresses the car and puts on its livery at <paramref name="index"/> (an index outside the list is reported and gives 0).</summary>
    public static void Wear(CarLiverySwapper swapper, CarVO car, int index)
    {
        Dress(swapper, car);
        swapper.SwapLivery(index);
    }

    /// <summary>The colour numbers of a livery: the player's set of its name, else the default set, else the first paint three times.</summary>
    public static int[] ColorsOf(int liveryId)
    {
        var manager = ApplicationManager.instance;
        var name = manager is not null && manager.LiveryModel.Exists(liveryId) ? manager.LiveryModel.Get(liveryId)?.Name : null;
        if (name is null)
        {
            return [0, 0, 0];
        }

        var key = name.ToUpperInvariant();
        // Found, never made: a podium car is dressed again as the game closes too.
        if (Engine.Objects.FindFirst<UserService>() is { } users && users.LiveryColors.TryGetValue(key, out var own) && own.Length >= 3)
        {
            return own;
        }

        return manager!.DefaultLiveries.TryGetValue(key, out var colors) && colors.Count >= 3 ? [.. colors] : [0, 0, 0];
    }

    private static char LetterOf(int liveryId)
    {
        var suffix = CarLiverySwapper.GetLiveryLetter(liveryId);
        return suffix.Length > 1 ? suffix[1] : 'A';
    }

    private static int Pack(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r << 16) | (g << 8) | b;
    }
}
