using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The canvas the billboards float on, under the shell's bars; finds or makes a building's billboard.</summary>
public sealed class BuildingBillboards : Component
{
    public const int SortOrder = 5;

    public Canvas? canvas;

    public static BuildingBillboards Build(Transform? parent)
    {
        var canvas = UiFactory.Canvas("Billboards", SortOrder);
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, worldPositionStays: false);
        }
        var billboards = canvas.SceneObject.AddComponent<BuildingBillboards>();
        billboards.canvas = canvas;
        return billboards;
    }

    public BuildingBillboard? Find(BuildingType type) =>
        Objects.FindByName(BuildingBillboard.NamePrefix + type, includeInactive: true)?.GetComponent<BuildingBillboard>();

    /// <summary>Points the building's billboard (made on first use) at its new model.</summary>
    public BuildingBillboard SetUpBillboard(SceneObject model, BuildingType type)
    {
        var billboard = Find(type) ?? BuildingBillboard.Build(canvas!, type);
        var height = model.GetComponent<BoxCollider>()?.Size.Y ?? 4f;
        billboard.SetBuilding(model.Transform, height);
        billboard.SceneObject.SetActive(true);
        return billboard;
    }

    public void RemoveBillboard(BuildingType type)
    {
        if (Find(type) is { } billboard)
        {
            Objects.DestroyImmediate(billboard.SceneObject);
        }
    }

    public static Vector2 Offset => new(0f, 40f);

    /// <summary>How far a billboard's glow reaches above its middle.</summary>
    public const float Reach = 68f;

    /// <summary>
    /// Where a billboard stands for the top of its building (a point of its canvas): above and left
    /// of it, yet never under the full top bar, which draws over the billboards. A wide window shows
    /// the tall buildings at the back near its top edge.
    /// </summary>
    public static Vector2 Place(Vector2 buildingTop, float canvasHeight)
    {
        var point = buildingTop + Offset + new Vector2(-120f, 0f);
        return point with { Y = MathF.Min(point.Y, canvasHeight - TopPanelController.FullHeight - Reach) };
    }
}
