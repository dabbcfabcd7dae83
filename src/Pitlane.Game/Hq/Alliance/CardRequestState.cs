using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The card-request step shared by the chat and the card screens: true while the player picks the card to ask for.</summary>
public sealed class CardRequestState : Singleton<CardRequestState>
{
    public bool Available = true;

    public bool SelectingCardProcess;

    protected override void Awake() => Objects.KeepAcrossScenes(this);
}
