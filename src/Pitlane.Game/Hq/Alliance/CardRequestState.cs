using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The card-request step shared by the chat and the card screens: true while the player picks the card to ask for.</summary>
public sealed class CardRequestState : Singleton<CardRequestState>
{
    public bool Available = true;

    public bool SelectingCardProcess;

    protected override void Awake() => Objects.KeepAcrossScenes(this);

    /// <summary>Whether the player is choosing, on the card page, the card to ask the alliance for.</summary>
    public static bool Choosing => Objects.FindFirst<CardRequestState>() is { SelectingCardProcess: true };

    /// <summary>Leaving the inventory any other way ends the card choice (nothing is made when no choice was started).</summary>
    public static void Cancel()
    {
        if (Objects.FindFirst<CardRequestState>() is { } state)
        {
            state.SelectingCardProcess = false;
        }
    }
}
