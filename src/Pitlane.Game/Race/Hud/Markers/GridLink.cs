using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The thin line from a car to its grid panel: as long as the panel's offset and turned along it.</summary>
public sealed class GridLink : Component
{
    public float thickness = 5f;
    public RectTransform? connectingLineRT;
    public float hypo;
    public float angle;

    protected override void Awake() => connectingLineRT ??= GetComponent<RectTransform>();

    /// <summary>Places the line at the panel, <paramref name="opp"/> and <paramref name="adj"/> the panel's offsets, turned by <paramref name="sign"/>.</summary>
    public void UpdateGridLink(Vector2 carPos, Vector2 gridPanelPos, float opp, float adj, float sign)
    {
        _ = carPos;
        hypo = MathF.Sqrt((opp * opp) + (adj * adj));
        angle = hypo <= 0f ? 0f : MathF.Acos(adj / hypo) * 57.29578f * sign;
        if (connectingLineRT is not { } line)
        {
            return;
        }

        line.AnchoredPosition = gridPanelPos;
        line.SizeDelta = new Vector2(thickness, hypo);
        line.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
