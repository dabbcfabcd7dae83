using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend;

/// <summary>What the alliance screens and their list of alliances do with pushed alliance and chat messages.</summary>
public interface IAlliancePushes
{
    /// <summary>In the known alliance <paramref name="teamId"/>, the player joins the admins and leaves the teammates.</summary>
    void PromoteSelf(string teamId, User self);

    /// <summary>The inverse: the player joins the teammates and leaves the admins.</summary>
    void DemoteSelf(string teamId, User self);

    void ReceiveMessage(string message, string username);

    void ReceiveCardRequest(string username, string playerId, Item? item, int count);

    /// <summary>Kicked ("AllianceKickMessage"), accepted or dismissed: the player record has changed; the lists load again and the screens redraw.</summary>
    void MembershipPushed(string extCode, string? teamId);

    /// <summary>A donation moved a request's count; the chat's entry follows.</summary>
    void UpdateCardRequest(string playerId, int itemId, int count) { }

    /// <summary>A request was completed or expired; the chat's entry goes.</summary>
    void RemoveCardRequest(string playerId, int itemId) { }
}
