/*
 * Checks the crew's texts in the shipped tables for each listed language: every key has a text,
 * the two place objectives keep their placeholder, and no crew message overflows the side box. The
 * box comes from the real builder, so a change to its layout is measured as well.
 */
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Tests.Race.Model.Flow;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

public sealed class CrewTextsTests : IDisposable
{
    /// <summary>
    /// These are measured in the box; the keys in Others only have to exist.
    /// </summary>
    private static readonly string[] Messages =
    [
        "RaceMessage.FirstPlace", "RaceMessage.OpponentFirst", "RaceMessage.OpponentCrash", "RaceMessage.LowFuelTuto2", "RaceMessage.LowFuelTuto1",
        "RaceMessage.LowReliabilityTuto1", "RaceMessage.FastTrackTuto", "RaceMessage.ZoomTuto", "RaceMessage.TwoDrivers1",
    ];

    private static readonly string[] Others =
    [
        "Settings.On", "Settings.Off", "Generic.SHOWME", "Tutorial.MatchingPlayers", "Shell.Settings", "Shell.Sound", "Shell.Music", "Shell.Notifications",
        "Shell.BatterySaving", "TimedRace.Objective_BEAT_OPP", "TimedRace.Objective_PLACE_1", "TimedRace.Objective_PLACE_2",
    ];

    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Languages => ["en", "fr"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_crew_message_exists_and_fits_the_smallest_box_in_the_language(string language)
    {
        var texts = Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        // A missing key becomes an empty string, so that absent and blank texts fail the same
        // check.
        string Text(string key) => texts.Table(language)?.TryGet(key, out var text) == true ? text ?? "" : "";

        Assert.DoesNotContain(Messages.Concat(Others), k => string.IsNullOrWhiteSpace(Text(k)));
        Assert.Contains("{0}", Text("TimedRace.Objective_PLACE_1"));
        Assert.Contains("{0}", Text("TimedRace.Objective_PLACE_2"));

        // A side box (a driver's tip) is the narrowest the crew speaks in.
        var box = RaceMessagesBuilder.Build(Pitlane.Engine.Ui.UiFactory.Canvas("Fit"), 264f).m_messageLeft!;
        // Shown first, so the label is measured as part of an active box.
        box.m_crewMessageParent!.SetActive(true);
        var label = box.m_crewMessageText!;
        var overflowing = Messages.Where(k =>
        {
            label.Text = Text(k);
            return label.Layout().Overflows;
        }).ToList();
        // Collecting the keys first makes a failure name every message that is too long.
        Assert.Empty(overflowing);
        // A control: 40 repeats must overflow, or the empty list above would prove nothing.
        label.Text = string.Concat(Enumerable.Repeat("much too long ", 40));
        Assert.True(label.Layout().Overflows, "the box's text area is measured");
    }
}
