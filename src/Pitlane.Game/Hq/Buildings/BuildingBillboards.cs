using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Ui;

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
}
