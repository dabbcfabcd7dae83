using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Onboarding;

namespace Pitlane.Game.Tests.Onboarding;

/// <summary>The race's side of the tips, recording what is sent and pointing at the elements it is given.</summary>
public sealed class RecordedTips : ITipMessages
{
    public readonly List<(string Text, int Step, float Time, int Driver, SceneObject? Highlight)> Tuto = [];
    public readonly List<(string Text, Item? Item, bool Exceptional, SceneObject? Highlight)> Crew = [];
    public readonly Dictionary<(TipAnchor, int), SceneObject> Anchors = [];

    public void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight) =>
        Crew.Add((messageText, item, isExceptional, objectToHighlight));

    public void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight) =>
        Tuto.Add((messageText, step, time, driver, objectToHighlight));

    public SceneObject? Anchor(TipAnchor anchor, int car) => Anchors.GetValueOrDefault((anchor, car));

    /// <summary>The tips sent as tutorial messages, known by their texts.</summary>
    public IEnumerable<(PostTutoStep Step, int Driver)> Shown() =>
        Tuto.Select(t => (PostTutorialManager.Tips.First(tip => Localiser.Current.Get(tip.Value.Key) == t.Text).Key, t.Driver));
}
