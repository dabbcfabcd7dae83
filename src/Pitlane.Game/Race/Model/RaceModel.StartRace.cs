using Pitlane.Backend.Client;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    /// <summary>The real-time message that asks the host to start a nearby race.</summary>
    public const int StartRaceMessage = 1004;

    /// <summary>
    /// Sends the nearby match's start to the host and answers the send result (-1: nothing went,
    /// the start button stays for another try). Outside a nearby match the race starts at once: 0.
    /// </summary>
    public int SendStartRaceClient()
    {
        if (PlayerModel?.GameMode != GameMode.NEARBY)
        {
            RaiseOnRaceStartServer();
            return 0;
        }

        if (SendStartRealtime is not { } send)
        {
            return -1;
        }

        return send(StartRaceMessage, new BackendRecord().Set("1", PlayerModel.isHost ? 1 : 0));
    }

    /// <summary>Sends a reliable real-time message and answers the connection's result (-1 when nothing was sent); none without a connection.</summary>
    public Func<int, BackendRecord, int>? SendStartRealtime { get; set; }
}
