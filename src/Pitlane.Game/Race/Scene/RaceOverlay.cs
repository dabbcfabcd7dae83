using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

/// <summary>The race's text overlay: the flow's step, the leader's lap and the running order.</summary>
public sealed class RaceOverlay : Component
{
    /// <summary>
    /// Two header lines come first, so place index p is written to line p + 2.
    /// </summary>
    private const int Lines = RaceModel.MaxCars + 2;
    private readonly OverlayText[] m_lines = new OverlayText[Lines];

    /// <summary>The texts shown, top line first.</summary>
    public IReadOnlyList<string> Texts => m_lines.Where(l => l is not null).Select(l => l.Text).ToList();

    protected override void Start()
    {
        for (var i = 0; i < Lines; i++)
        {
            var line = new SceneObject("Race Overlay " + i, SceneObject.Transform).AddComponent<OverlayText>();
            line.FontSize = i == 0 ? 56f : 40f;
            line.Color = Color.White;
            line.SortOrder = 10;
            // Below the circuit scene's name bar along the top.
            line.Position = new Vector2(40f, ScreenSpace.ReferenceHeight - 200f - (i * 52f));
            m_lines[i] = line;
        }
    }

    protected override void LateUpdate()
    {
        var root = SceneObject.GetComponent<RacingService>()?.Root;
        if (root is null || m_lines[0] is null)
        {
            return;
        }

        var model = root.Session.RaceModel;
        var ai = root.Cars.m_carsAI;
        // Capped by the order array's length too, so the loop below can't read past its end.
        var count = Math.Min(model.CarCount, ai.m_aiPosition.Length);
        var leader = count > 0 ? ai.m_aiPosition[0] : -1;
        // The stored lap is raised by one and held at the total: of 10 laps, 9 and 10 both show
        // 10. With no valid leader it shows 0.
        var lap = leader >= 0 && leader < ai.m_currentLapNb.Length ? Math.Min(ai.m_currentLapNb[leader] + 1, ai.m_lapNb) : 0;
        m_lines[0].Text = root.State.ToString();
        m_lines[1].Text = string.Create(CultureInfo.InvariantCulture, $"Lap {lap}/{ai.m_lapNb}");
        for (var p = 0; p < RaceModel.MaxCars; p++)
        {
            if (p >= count)
            {
                // Blanked so that a row beyond the count keeps no earlier name.
                m_lines[p + 2].Text = "";
                continue;
            }

            var car = ai.m_aiPosition[p];
            var name = model.AlignedParticipantNames[car] ?? "";
            m_lines[p + 2].Text = string.Create(CultureInfo.InvariantCulture, $"P{p + 1}  {name} #{car}");
        }
    }
}
