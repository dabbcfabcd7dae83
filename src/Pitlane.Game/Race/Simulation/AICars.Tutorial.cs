namespace Pitlane.Game.Race.Simulation;

/// <summary>The scripted orders of the tutorial races.</summary>
public sealed partial class AICars
{
    public TutorialInstructions? tutorialInstructions;

    /// <summary>
    /// Loads the current tutorial step's script once (a missing script gives an empty one: the race
    /// runs on the ordinary AI); every later set-up makes its orders due again.
    /// </summary>
    public void LoadTutorialInstructions()
    {
        if (tutorialInstructions is not null)
        {
            foreach (var driver in tutorialInstructions.aiInstructions)
            {
                driver.Init(this);
            }

            return;
        }

        var resource = TutorialInstructions.ResourceOf(m_context.Profile.TutoStep);
        if (resource is null)
        {
            return;
        }

        var asset = m_context.LoadTutorialInstructions?.Invoke(resource);
        tutorialInstructions = asset?.CloneTuto() ?? new TutorialInstructions();
        foreach (var driver in tutorialInstructions.aiInstructions)
        {
            driver.Init(this);
        }
    }

    public void UpdateTutoInstructions()
    {
        var script = tutorialInstructions;
        if (script is null)
        {
            return;
        }

        var count = Math.Min(CarCount, script.aiInstructions.Count);
        for (var i = 0; i < count; i++)
        {
            script.aiInstructions[i].Update(m_currentIndexOnRacingLine[i], m_currentLapNb[i]);
        }
    }

    public int[] GetTutoPositions() => tutorialInstructions is null ? [] : [.. tutorialInstructions.playerAndRivalPos];
}
