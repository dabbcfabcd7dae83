/*
 * Takes the race from the garage to its start, through matchmaking where the mode needs it.
 * StartMultiRace either builds the arrays at once or sends a request whose result comes back
 * through the backend client's match events, so InitListeners has to run first. OnGSMatchFound
 * merges the message into Participants, rebuilds the arrays, keeps the message and raises the
 * event. StartRTSession then reads that kept message to open the connection of a nearby race, and
 * SendStartRaceClient uses the open connection for the start.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Race.RealTime;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    public const string MatchShortCode = "TEAM_RACER_MATCH_DUO_RACE";
    /// <summary>
    /// Sent as the service id when the profile has a non-empty match group; other requests go to
    /// "DoMatchmaking".
    /// </summary>
    public const string CustomServiceId = "DoMatchmakingCustom";

    /// <summary>
    /// Null until a match-found message has been handled; StartRTSession opens no nearby connection
    /// without it.
    /// </summary>
    private MatchMessage? matchFoundMessage;
    /// <summary>
    /// The client the handlers were added to, remembered so that they are removed from that same
    /// one even if the backend's client has changed since.
    /// </summary>
    private IBackendClient? m_matchListener;

    /// <summary>The real-time connection of the race, once opened.</summary>
    public RealtimeRace? RealtimeSession { get; private set; }

    /// <summary>Makes the real-time session of a match; the game's backend client gives one.</summary>
    public Func<RealtimeSession>? CreateRealtimeSession { get; set; }

    /// <summary>The game clock in milliseconds since 1970, for the clock probe.</summary>
    public Func<long> ClockMilliseconds { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>One simulation step with sending and buffer reading off and one run of the event queue, for a device that catches up.</summary>
    public Action? CatchUpStep { get; set; }

    /// <summary>Closes the race's real-time connection (the race scene's end).</summary>
    public void CloseRealtimeSession()
    {
        // Clearing the property after disposal makes a second call harmless and stops
        // SendStartRaceClient from reaching a disposed connection.
        RealtimeSession?.Dispose();
        RealtimeSession = null;
    }

    /// <summary>The last match-found message, kept for the real-time connection.</summary>
    public MatchMessage? KeptMatchMessage => matchFoundMessage;

    /// <summary>Adds the match handlers to the backend's match listeners (the race scene's start).</summary>
    public void InitListeners() => InitListeners((Services.Backend as BackendClientScripts)?.Client);

    public void InitListeners(IBackendClient? client)
    {
        // Detaching first keeps one subscription at a time: a second call without it would run
        // OnGSMatchFound twice for each message. It also means that a null client leaves the model
        // detached.
        RemoveListeners();
        if (client is null)
        {
            return;
        }

        m_matchListener = client;
        client.MatchFound += OnGSMatchFound;
        client.MatchNotFound += OnGSMatchNotFound;
    }

    public void RemoveListeners()
    {
        if (m_matchListener is null)
        {
            return;
        }

        m_matchListener.MatchFound -= OnGSMatchFound;
        m_matchListener.MatchNotFound -= OnGSMatchNotFound;
        m_matchListener = null;
    }

    /// <summary>Starts the race once the garage is reached: at once against backend opponents and in the tutorial, else through matchmaking.</summary>
    public void StartMultiRace()
    {
        // A missing profile counts as an ordinary race, here and in the other mode checks of the
        // matchmaking path.
        var mode = PlayerModel?.GameMode ?? GameMode.RACE;
        if (mode is GameMode.RACE or GameMode.TUTO)
        {
            // The opponents are already in Participants in these modes, so the arrays can be built
            // and the match announced without a request.
            InitMemoryAlignedArrays(false);
            RaiseOnMatchFoundEvent();
            return;
        }

        IsReady = false;
        var profile = PlayerModel;
        // The request carries all of these selections, so one that is empty ends the attempt with
        // an error line before anything is sent. IsReady has been cleared by then and stays false.
        if (CircuitId <= 0 || profile is null || profile.SelectedCars.Length == 0 || profile.SelectedDrivers.Length == 0
            || profile.SelectedAeroSetups.Length == 0 || profile.SelectedSuspensionSetups.Length == 0
            || profile.SelectedTireSetups.Length == 0 || profile.SelectedTires.Length == 0)
        {
            SimLog.Error("Parameters error : No circuit or no cars or no drivers or no cars setups or no tires selected");
            return;
        }

        var qualificationTimes = new List<float>();
        var positions = new List<int>();
        // The host alone sends times and grid slots; the other device sends empty lists, which is
        // how ApplyMatchFigures tells the two apart. The host's entries go first, then the
        // rival's: with two cars each, entries 0 and 1 are the host's and 2 and 3 the rival's.
        // ApplyMatchFigures cuts the list in this same order, so change both together.
        if (profile.isHost)
        {
            foreach (var id in new[] { profile.Id, profile.OpponentId })
            {
                if (id is not null && Participants.TryGetValue(id, out var participant))
                {
                    qualificationTimes.AddRange(participant.QualificationTimes);
                    positions.AddRange(participant.Positions);
                }
            }
        }

        // The three upgrade lists are parallel: the same index in each describes the same card.
        // The match group also picks the service, custom when it is non-empty.
        DoMatchmakingRequest(CircuitId, profile.LeaguePoints, profile.SelectedCars, profile.SelectedCarsLevel, profile.SelectedDrivers, profile.SelectedDriversLevel,
            profile.SelectedAeroSetups, profile.SelectedSuspensionSetups, profile.SelectedTireSetups, profile.SelectedTires,
            [.. profile.Upgrades.Select(u => u.CardId)], [.. profile.Upgrades.Select(u => u.Level)], [.. profile.Upgrades.Select(u => u.Slot)],
            qualificationTimes, positions, profile.Logo, profile.MatchGroup, !string.IsNullOrEmpty(profile.MatchGroup), CustomServiceId, MatchShortCode);
    }

    /// <summary>The matchmaking request ("ServiceR"); its answer is a match-found or match-not-found message.</summary>
    public void DoMatchmakingRequest(int circuitId, long skillScore, IReadOnlyList<int> cars, IReadOnlyList<int> carsLevel, IReadOnlyList<int> drivers, IReadOnlyList<int> driversLevel,
        IReadOnlyList<int> aeroSetups, IReadOnlyList<int> suspensionSetups, IReadOnlyList<int> tireSetups, IReadOnlyList<int> tires,
        IReadOnlyList<int> upgrades, IReadOnlyList<int> upgradesLevel, IReadOnlyList<int> upgradesSlot, IReadOnlyList<float> qualificationTimes, IReadOnlyList<int> positions,
        int logo, string? matchGroup, bool custom, string customServiceId, string matchShortCode)
    {
        SimLog.Info("RaceModel - Attempting Matchmaking...");
        var data = new BackendRecord();
        // The group key is left out when there is no group, rather than sent as null.
        if (matchGroup is not null)
        {
            data.Set("MatchGroup", matchGroup);
        }

        data.Set("MatchShortCode", matchShortCode)
            .Set("CircuitId", circuitId)
            .Set("SkillScore", skillScore)
            .Set("Cars", cars).Set("CarsLevel", carsLevel)
            .Set("Drivers", drivers).Set("DriversLevel", driversLevel)
            .Set("AeroSetups", aeroSetups).Set("SuspensionSetups", suspensionSetups).Set("TireSetups", tireSetups)
            .Set("Tires", tires)
            .Set("Random", new[] { 0, 0 })
            .Set("Upgrades", upgrades).Set("UpgradesLevel", upgradesLevel).Set("UpgradesSlot", upgradesSlot)
            .Set("QualificationTimes", qualificationTimes.Select(t => (double)t))
            .Set("Positions", positions)
            .Set("Logo", logo);
        var request = new ScriptRequest("ServiceR").SetServiceId(custom ? customServiceId : "DoMatchmaking").SetData(data);
        // The reply is examined for errors alone, because a successful request is answered later
        // through the MatchFound or MatchNotFound event.
        Services.Backend.Send(request, reply =>
        {
            if (!reply.HasErrors)
            {
                return;
            }

            var errors = reply.ErrorsJson ?? "";
            SimLog.Error("GS - MatchMaking Error \n" + errors);
            // A timeout is recognised by its text in the error JSON, in any letter case, and is
            // also reported to analytics.
            if (errors.Contains("timeout", StringComparison.OrdinalIgnoreCase))
            {
                Services.Analytics.SendEvent("Timeout", []);
            }
        });
    }

    /// <summary>The match found: in a nearby race the two players take the grid slots the message gives them; the message is kept for the connection.</summary>
    public void OnGSMatchFound(MatchMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        SimLog.Info("RaceModel - Match found");
        var profile = PlayerModel;
        // Past this check the profile cannot be null, since a null profile is read as RACE; the
        // null-forgiving uses below rely on that.
        if ((profile?.GameMode ?? GameMode.RACE) == GameMode.NEARBY && message.ScriptData.GetRecordList("Positions") is { } positions)
        {
            foreach (var record in positions)
            {
                var player = record.GetString("PlayerId");
                // Records for anyone but the two players of this match, or for a player not yet in
                // Participants, are passed over.
                if (player is null || (player != profile!.Id && player != profile.OpponentId) || !Participants.TryGetValue(player, out var participant))
                {
                    continue;
                }

                // A slot is taken when both numbers are present, the car index exists for that
                // player and the slot lies in 0 to MaxCars - 1. Otherwise the car keeps the slot
                // it had.
                if (record.GetInt("CarIndex") is int car && record.GetInt("Position") is int slot && car >= 0 && car < participant.Positions.Count && slot is >= 0 and < MaxCars)
                {
                    participant.Positions[car] = slot;
                }
            }
        }

        if ((profile?.GameMode ?? GameMode.RACE) == GameMode.NEARBY)
        {
            ApplyMatchFigures(message, profile!);
        }
        else if (profile?.GameMode == GameMode.TUTO)
        {
            AddMatchParticipants(message);
        }

        // The arrays are built after the participants have taken the message's figures, so they
        // start from the merged values. The message is stored before the event is raised, so a
        // handler that calls StartRTSession finds it.
        InitMemoryAlignedArrays(false);
        matchFoundMessage = message;
        RaiseOnMatchFoundEvent();
    }

    /// <summary>
    /// A nearby race starts from the same figures on both devices: the rival races with what its own
    /// device sent in its request (its stored inventory may lag behind), and both players' cars take
    /// the qualification times the host sent (the host's cars first, then the rival's).
    /// </summary>
    private void ApplyMatchFigures(MatchMessage message, PlayerModel profile)
    {
        var hostTimes = new List<float>();
        foreach (var participant in message.Participants)
        {
            // A non-empty time list marks its sender as the host, because the other device sends
            // an empty one.
            if (participant.ParticipantData.GetNode("QualificationTimes") is System.Text.Json.Nodes.JsonArray { Count: > 0 } times)
            {
                // An entry that cannot be read as a number becomes 0 instead of being dropped, so
                // the later times keep their places.
                hostTimes = [.. times.Select(t => (float)(BackendRecord.ToDouble(t) ?? 0d))];
                var hostId = participant.Id;
                var order = hostId == profile.Id ? new[] { profile.Id, profile.OpponentId } : [profile.OpponentId, profile.Id];
                // Start of the next player's share of the host's list. With two slots each and
                // times 31, 32, 33, 34, the host takes 31 and 32, next becomes 2, and the rival
                // takes 33 and 34. A list that is too short gives 0 for the remaining cars.
                var next = 0;
                foreach (var id in order)
                {
                    if (id is null || !Participants.TryGetValue(id, out var player))
                    {
                        continue;
                    }

                    player.QualificationTimes = [.. Enumerable.Range(next, player.Positions.Count).Select(i => i < hostTimes.Count ? hostTimes[i] : 0f)];
                    next += player.Positions.Count;
                }
            }

            // The rival's entry alone is applied; the local player's cars and set-ups stay as this
            // device filled them.
            if (participant.Id is { } rival && rival == profile.OpponentId && Participants.TryGetValue(rival, out var opponent))
            {
                // Keeping positions also makes SetFigures skip the sent times, which it would
                // otherwise append to those handed out above.
                SetFigures(opponent, participant.ParticipantData, keepPositions: true);
            }
        }
    }

    /// <summary>The tutorial's human participants, from the match message, then computer teams to fill the grid.</summary>
    private void AddMatchParticipants(MatchMessage message)
    {
        // Counts cars, not players, because the computer teams have to fill the grid slots that
        // remain.
        var added = 0;
        foreach (var participant in message.Participants)
        {
            if (participant.Id is not { } id)
            {
                continue;
            }

            var data = participant.ParticipantData;
            var player = new RacePlayer { Id = id, Name = participant.DisplayName ?? "", Type = PlayerType.Real };
            // Has to come before the slots are read: with keepPositions false it gives Positions
            // one zero per car, and the loop below writes into that list by car index.
            SetFigures(player, data, keepPositions: false);
            foreach (var record in message.ScriptData.GetRecordList("Positions") ?? [])
            {
                if (record.GetString("PlayerId") == id && record.GetInt("CarIndex") is int car && car >= 0 && car < player.Cars.Count && record.GetInt("Position") is int slot)
                {
                    // The developer's fixed slots win over the slot in the message: car 0 takes
                    // the first, any other car the second.
                    player.Positions[car] = Options.FixedPositions ? (car == 0 ? Options.FixedFirstCarPosition : Options.FixedSecondCarPosition) : slot;
                }
            }

            SimLog.Info("Participant Data : " + data.ToJson());
            if (data.GetString("ProfilePictureID") is { } picture)
            {
                SimLog.Warning("Setting Profile Picture ID");
                player.ProfilePictureID = picture;
            }

            // Replaces an entry already held under this id, such as the local player's own from
            // the session start.
            Participants[id] = player;
            added += player.Cars.Count;
        }

        // The message's random values replace the list when present; without them the values
        // already drawn stay in use.
        if (message.ScriptData.GetNode("random") is System.Text.Json.Nodes.JsonArray random)
        {
            MemoryAlignedRandomPerlin = [.. random.Select(n => (float)(BackendRecord.ToDouble(n) ?? 0d))];
        }

        var times = new float[MaxCars];
        FillQualifTime(times);
        // The human cars leave the rest of the grid to fill: two players with two cars each leave
        // MaxCars - 4 for the computer teams.
        GenerateAIs(MaxCars - added, times, SetupRandom);
    }

    /// <summary>A participant's cars, drivers, tyres, set-ups, upgrades, skill and logo from what its device sent (each key only when present).</summary>
    private static void SetFigures(RacePlayer player, BackendRecord data, bool keepPositions)
    {
        if (data.GetLong("SkillScore") is long skill)
        {
            // The score arrives as a long and is held as an int, so a value beyond the int range
            // is pinned to its nearest limit instead of wrapping round.
            player.SkillScore = (int)Math.Clamp(skill, int.MinValue, int.MaxValue);
        }

        if (data.GetIntList("Cars") is { } cars)
        {
            var levels = data.GetIntList("CarsLevel") ?? [];
            // Levels are paired by index before the cars with id 0 are dropped, so the pairs stay
            // aligned: cars 5, 0, 7 with levels 2, 1, 3 give car 5 at level 2 and car 7 at level
            // 3. A missing level counts as 1.
            List<RacePlayerCar> sent = [.. cars.Select((c, i) => new RacePlayerCar(c, i < levels.Count ? levels[i] : 1)).Where(c => c.CarId != 0)];
            // Leaving here skips the drivers, tyres, set-ups, upgrades and logo as well, so the
            // rival is not raced with a mix of sent and stored parts; the skill score above has
            // already been taken.
            if (keepPositions && sent.Count != player.Positions.Count)
            {
                // The grid slots stay the ones both devices agreed on; figures for another number of cars are not used.
                SimLog.Warning("RaceModel - the rival's match figures name " + sent.Count + " cars for " + player.Positions.Count + " slots; its stored figures are kept");
                return;
            }

            player.Cars = sent;
            if (!keepPositions)
            {
                // Placeholder slots, one per car, which the caller overwrites from the message's
                // position records.
                player.Positions = [.. sent.Select(_ => 0)];
            }
        }

        if (data.GetIntList("Drivers") is { } drivers)
        {
            var levels = data.GetIntList("DriversLevel") ?? [];
            // A driver's slot is its index in the sent list, and a missing level counts as 1.
            player.Drivers = [.. drivers.Select((d, i) => new RacePlayerDriver(d, i < levels.Count ? levels[i] : 1, i))];
        }

        if (data.GetIntList("Tires") is { } tires)
        {
            player.Tires = [.. tires.Select(t => new RacePlayerTire(t))];
        }

        // These times are appended, not replaced, which suits the newly made participant of the
        // tutorial. In a nearby race they are skipped because ApplyMatchFigures has its own way of
        // sharing them out.
        if (!keepPositions && data.GetNode("QualificationTimes") is System.Text.Json.Nodes.JsonArray times)
        {
            player.QualificationTimes.AddRange(times.Select(t => (float)(BackendRecord.ToDouble(t) ?? 0d)));
        }

        if (data.GetIntList("AeroSetups") is { } aero)
        {
            player.AeroSetups = [.. aero];
        }

        if (data.GetIntList("SuspensionSetups") is { } suspension)
        {
            player.SuspensionSetups = [.. suspension];
        }

        if (data.GetIntList("TireSetups") is { } tireSetups)
        {
            player.TireSetups = [.. tireSetups];
        }

        if (data.GetIntList("Upgrades") is { } upgrades)
        {
            var levels = data.GetIntList("UpgradesLevel") ?? [];
            var slots = data.GetIntList("UpgradesSlot") ?? [];
            // Upgrades are matched with their levels and slots by index; a shorter list gives
            // level 1 or slot 0 for the rest.
            player.Upgrades = [.. upgrades.Select((u, i) => new RacePlayerUpgrade(u, i < levels.Count ? levels[i] : 1, i < slots.Count ? slots[i] : 0))];
        }

        if (data.GetInt("Logo") is int logo)
        {
            player.Logo = logo;
        }
    }

    public void OnGSMatchNotFound(MatchMessage message)
    {
        _ = message;
        SimLog.Warning("RaceModel - Unable to find a match");
    }

    /// <summary>Opens the real-time connection of a nearby race; any other race is ready at once.</summary>
    public void StartRTSession()
    {
        Type = Profile.NearbyMode ? RaceType.Online : RaceType.Local;
        if (!Profile.NearbyMode)
        {
            RaiseOnReadyEvent();
            return;
        }

        // The match id, host and token must all be present, else no connection is opened; a
        // missing port is passed on as 0.
        if (matchFoundMessage is { MatchId: { } id, Host: { } host, AccessToken: { } token } message)
        {
            StartNewRTSession(id, host, message.Port ?? 0, token);
        }
    }

    /// <summary>Opens the connection of a match with its address and this player's token.</summary>
    public void StartNewRTSession(string id, string host, int port, string accessToken)
    {
        _ = id;
        if (CreateRealtimeSession is null)
        {
            SimLog.Error("RaceModel - no real-time connection is available");
            return;
        }

        // An earlier connection is disposed before its replacement is made, so the model does not
        // hold on to two.
        RealtimeSession?.Dispose();
        var profile = PlayerModel;
        // CatchUpStep and ClockMilliseconds are handed over here, so both have to be set before
        // this call; assigning them on the model later does not change an existing link.
        var link = new RealtimeRace(this, CreateRealtimeSession(), profile?.Id ?? Profile.Id, profile?.isHost ?? false, ClockMilliseconds)
        {
            CatchUpStep = CatchUpStep,
        };
        if (profile is not null)
        {
            // Writes a change of host back to the profile, whose isHost decides what the next
            // matchmaking request sends.
            link.HostChanged = isHost => profile.isHost = isHost;
        }

        // Stored before connecting, so code that runs during Connect already sees the new link in
        // RealtimeSession.
        RealtimeSession = link;
        link.Connect(host, port, accessToken);
    }

    /// <summary>The start button: in a nearby race 1004 goes to the server; in any other race the start is at once.</summary>
    public int SendStartRaceClient()
    {
        // A nearby race without an open connection falls through to the local start, which raises
        // the event and returns 0; with one, the link's own result is returned.
        if ((PlayerModel?.GameMode ?? GameMode.RACE) == GameMode.NEARBY && RealtimeSession is { } link)
        {
            return link.SendStartRaceClient();
        }

        RaiseOnRaceStartServer();
        return 0;
    }
}
