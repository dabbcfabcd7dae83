using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>Opponents from the backend: the requests for ordinary, tutorial and nearby races and how a record becomes a participant.</summary>
public sealed partial class RaceModel
{
    /// <summary>
    /// Random catalogue picks for an opponent without a usable car or driver stop after this many
    /// draws; the first catalogue card the tables know is taken then, or none.
    /// </summary>
    public const int MaxOpponentDraws = 64;

    /// <summary>Tries of "GetFakeOpponent" before the garage gives up on the match.</summary>
    public const int FakeOpponentAttempts = 5;

    /// <summary>
    /// Six opponent teams near the player's league points ("GetFakeOpponent"). An error is asked
    /// again after a growing pause (1, 2, 4 … s); after the last try the match counts as not found,
    /// so the garage sends the player back to the headquarters with its message.
    /// </summary>
    public void GetFakeOpponents(string playerId, int amount, int range, bool test, Action? callback, bool isDaily, int dailyCategory) =>
        GetFakeOpponents(playerId, amount, range, test, callback, isDaily, dailyCategory, new RetryBackoff());

    private void GetFakeOpponents(string playerId, int amount, int range, bool test, Action? callback, bool isDaily, int dailyCategory, RetryBackoff backoff)
    {
        _ = isDaily;
        var data = WithRaceMode(new BackendRecord()
            .Set("playerId", playerId)
            .Set("amount", amount)
            .Set("range", range), Services.LastRaceMode)
            .Set("dailyCategory", dailyCategory);
        Services.Backend.Send(new ScriptRequest("ServiceR").SetServiceId("GetFakeOpponent").SetData(data), reply =>
        {
            if (reply.HasErrors)
            {
                LogReplyError("GS - Exit request Error \n", reply);
                var delay = backoff.NextDelay();
                if (backoff.Failures >= FakeOpponentAttempts)
                {
                    SimLog.Error("RaceModel - no opponents after " + FakeOpponentAttempts.ToString(CultureInfo.InvariantCulture) + " tries");
                    RaiseOnMatchNotFoundEvent();
                    return;
                }

                Services.After(delay, () => GetFakeOpponents(playerId, amount, range, test, callback, isDaily, dailyCategory, backoff));
                return;
            }

            MemoryAlignedRandomPerlin.Clear();
            for (var i = 0; i < MaxCars; i++)
            {
                MemoryAlignedRandomPerlin.Add((float)Services.SharedRandom.NextDouble() * 100f);
            }

            AddOpponents(reply.ScriptData);
            if (test)
            {
                InitMemoryAlignedArrays(false);
                RaiseOnReadyEvent();
            }

            callback?.Invoke();
        });
    }

    /// <summary>
    /// What an opponents request says of the race's mode: "isDaily" for a daily race, and
    /// "seasonal" for a seasonal one, the two kinds that stake no league points.
    /// </summary>
    public static BackendRecord WithRaceMode(BackendRecord data, RaceMode mode)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Set("isDaily", mode is RaceMode.DailyNormal or RaceMode.DailyFeatured);
        if (mode == RaceMode.Seasonal)
        {
            data.Set("seasonal", true);
        }

        return data;
    }

    /// <summary>The scripted opponents of a tutorial race; the same shared values every time.</summary>
    public void GetTutoOpponents(string playerId, int tutoStep, Action? callback)
    {
        // The first race after the tutorial meets scripted opponents whatever its mode: a daily
        // or seasonal one must still say so, or the server stakes league points it never gives back.
        var data = WithRaceMode(new BackendRecord().Set("playerId", playerId).Set("tutoStep", tutoStep), Services.LastRaceMode);
        Services.Backend.Send(new ScriptRequest("ServiceR").SetServiceId("GetTutoOpponents").SetData(data), reply =>
        {
            if (reply.HasErrors)
            {
                LogReplyError("GS - Exit request Error \n", reply);
                return;
            }

            MemoryAlignedRandomPerlin.Clear();
            for (var i = 0; i < MaxCars; i++)
            {
                MemoryAlignedRandomPerlin.Add(i);
            }

            AddOpponents(reply.ScriptData);
            if (callback is not null)
            {
                callback();
                return;
            }

            InitMemoryAlignedArrays(false);
            RaiseOnReadyEvent();
            Services.TutoTireStrat();
        });
    }

    /// <summary>The nearby rival and the match's other players, on the grid the two devices agree on.</summary>
    public void GetNearbyOpponent(Action? callback)
    {
        var profile = PlayerModel;
        var data = new BackendRecord()
            .Set("opponentId", profile?.OpponentId ?? "")
            .Set("otherOpponentsId", profile?.NearbyOtherOpponentsId ?? []);
        Services.Backend.Send(new ScriptRequest("NearbyService").SetServiceId("GetOpponent").SetData(data), reply =>
        {
            if (reply.HasErrors)
            {
                LogReplyError("GS - GetNearbyOpponent request Error \n", reply);
                return;
            }

            MemoryAlignedRandomPerlin.Clear();
            MemoryAlignedRandomPerlin.AddRange(profile?.MemoryAlignedRandomPerlin ?? []);
            var script = reply.ScriptData.Node;
            var rivalId = profile?.OpponentId ?? "";
            var rival = GenerateRacePlayer(0, rivalId, script["OpponentInventory"] as JsonObject, script["OpponentData"] as JsonObject ?? []);
            Participants[rival.Id] = rival;
            var host = profile?.isHost ?? false;
            if (profile?.Id is { } localId && Participants.TryGetValue(localId, out var local))
            {
                local.Positions = host ? [0, 1] : [2, 3];
            }

            rival.Positions = host ? [2, 3] : [0, 1];
            var others = script["OtherOpponents"] as JsonArray ?? [];
            var inventories = script["OtherOpponentsInventory"] as JsonArray;
            for (var i = 0; i < others.Count; i++)
            {
                var other = GenerateRacePlayer(i, rivalId, inventories is not null && i < inventories.Count ? inventories[i] as JsonObject : null, others[i] as JsonObject ?? []);
                other.Positions = [4 + (2 * i), 5 + (2 * i)];
                Participants[other.Id] = other;
            }

            callback?.Invoke();
        });
    }

    /// <summary>An opponent record (with its saved cards, when given) as a participant without grid slots.</summary>
    public RacePlayer GenerateRacePlayer(int index, string rivalID, JsonObject? opponentInventoryData, JsonObject opponentData)
    {
        _ = index;
        var mode = Services.LastRaceMode;
        isSpecialRace = mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal;
        var record = BackendRecord.Wrap(opponentData);
        var participant = new RacePlayer { Id = record.GetString("playerId") ?? "" };
        if (record.GetInt("league") is not int league)
        {
            SimLog.Error(participant.Id + " has no value for league");
            league = 0;
        }

        participant.Name = record.GetString("name") ?? "";
        participant.SkillScore = league;
        participant.League = league;
        participant.LeaguePoints = record.GetInt("leaguePoints") ?? 0;
        participant.Level = record.GetInt("level") ?? 0;
        participant.ProfilePictureID = record.GetString("PictureUploadID") ?? "";
        participant.Flag = record.GetString("selectedFlag") is { Length: > 0 } flag ? flag : "GB";
        if (participant.Id == rivalID)
        {
            participant.Type = PlayerType.Real;
            if (PlayerModel is not null)
            {
                PlayerModel.OpponentId = participant.Id;
            }
        }
        else
        {
            participant.Type = PlayerType.AI;
            if (isSpecialRace && PlayerModel is not null)
            {
                PlayerModel.OpponentId = participant.Id;
            }
        }

        var cards = opponentInventoryData?["inventory"] is JsonArray saved
            ? Services.ReadInventory(saved)
            : [.. Services.CatalogueCards(InventoryItem.CAR), .. Services.CatalogueCards(InventoryItem.DRIVER).Where(d => d.ItemSubCategory == Subcategory.DRIVER)];

        var car = cards.FirstOrDefault(c => c.ItemType == InventoryItem.CAR && c.isUsed)
            ?? DrawCatalogueCard(Services.CatalogueCards(InventoryItem.CAR), id => Tables.CarModel.Exists(id));
        if (car is not null)
        {
            participant.Cars.Add(new RacePlayerCar(car.Id, car.Level));
            participant.Cars.Add(new RacePlayerCar(car.Id, car.Level));
        }

        var drivers = cards.Where(c => c.ItemType == InventoryItem.DRIVER && c.isUsed && c.ItemSubCategory == Subcategory.DRIVER).ToList();
        if (drivers.Count < 2)
        {
            drivers.Clear();
            var catalogueDrivers = Services.CatalogueCards(InventoryItem.DRIVER).Where(d => d.ItemSubCategory == Subcategory.DRIVER).ToList();
            if (DrawCatalogueCard(catalogueDrivers, id => Tables.DriverModel.Exists(id)) is { } drawn)
            {
                drivers.Add(drawn);
                drivers.Add(drawn);
            }
        }

        foreach (var driver in drivers.Take(2))
        {
            participant.Drivers.Add(new RacePlayerDriver(driver.Id, driver.Level, driver.Slot));
        }

        foreach (var card in cards.Where(c => c.ItemType is InventoryItem.ENGINE or InventoryItem.AERO or InventoryItem.CHASSIS or InventoryItem.BRAKES && c.isUsed)
            .Concat(cards.Where(c => c.ItemType == InventoryItem.DRIVER && c.ItemSubCategory != Subcategory.DRIVER && c.Slot != 0))
            .Concat(cards.Where(c => c.ItemType == InventoryItem.RACING_CREW && c.Slot != 0)))
        {
            participant.Upgrades.Add(new RacePlayerUpgrade(card.Id, card.Level, card.Slot));
        }

        var carLiveries = car is not null && Tables.CarModel.Exists(car.Id) ? Tables.CarModel.Get(car.Id).Liveries ?? [] : [];
        var used = record.GetIntList("usedLiveries");
        var livery = used is { Count: > 0 } ? used.FirstOrDefault(carLiveries.Contains) : 0;
        participant.LiveryItemID = livery != 0 ? livery : carLiveries.FirstOrDefault();

        if (record.GetIntList("liveryColors") is { } colors)
        {
            participant.ColorsID = [.. colors];
        }
        else
        {
            var seed = MemoryAlignedRandomPerlin.Count > 0 ? SimMath.RoundToInt(MemoryAlignedRandomPerlin[0]) : 0;
            Services.SharedRandom = new Random(seed);
            var count = Math.Max(1, Services.PaintColorCount);
            participant.ColorsID = [Services.SharedRandom.Next(count), Services.SharedRandom.Next(count), Services.SharedRandom.Next(count)];
        }

        for (var k = 0; k < 2; k++)
        {
            participant.Tires.Add(new RacePlayerTire((int)TireType.Soft));
            participant.AeroSetups.Add(0);
            participant.SuspensionSetups.Add(0);
            participant.TireSetups.Add(0);
            participant.QualificationTimes.Add(0f);
        }

        return participant;
    }

    /// <summary>The key the opponents reply gave this race; the race's credit brings it back.</summary>
    public string? RaceKey { get; set; }

    /// <summary>The league points the backend took when it gave the opponents (a lost race's loss), which the race's credit gives back; null when the reply said nothing.</summary>
    public int? LeagueStake { get; set; }

    /// <summary>Whether the race is a daily or seasonal one (set while opponents are read).</summary>
    public bool isSpecialRace;

    // Opponents join in reply order after the local player, and every participant takes the two
    // grid slots of its place in the list.
    private void AddOpponents(BackendRecord script)
    {
        var node = script.Node;
        var opponents = node["OpponentData"] as JsonArray ?? [];
        var inventories = node["OpponentInventory"] as JsonArray;
        var rivalId = script.GetString("RivalId") ?? "";
        RaceKey = script.GetString("RaceKey");
        LeagueStake = script.GetInt("LeagueStake");
        var withInventory = inventories is not null && inventories.Count == opponents.Count;
        for (var i = 0; i < opponents.Count; i++)
        {
            var participant = GenerateRacePlayer(i, rivalId, withInventory ? inventories![i] as JsonObject : null, opponents[i] as JsonObject ?? []);
            Participants[participant.Id] = participant;
        }

        var k = 0;
        foreach (var participant in Participants.Values)
        {
            participant.Positions = [2 * k, (2 * k) + 1];
            k++;
        }
    }

    // The draw is bounded: a catalogue without any card the tables know gives up after a number
    // of tries and takes the first known card in catalogue order, if there is one.
    private Item? DrawCatalogueCard(IReadOnlyList<Item> catalogue, Func<int, bool> known)
    {
        if (catalogue.Count == 0)
        {
            return null;
        }

        for (var draw = 0; draw < MaxOpponentDraws; draw++)
        {
            var card = catalogue[Services.SharedRandom.Next(catalogue.Count)];
            if (known(card.Id))
            {
                return card;
            }
        }

        var fallback = catalogue.FirstOrDefault(c => known(c.Id));
        if (fallback is null)
        {
            SimLog.Error("RaceModel - no catalogue card of the opponent's kind is in the game data");
        }

        return fallback;
    }
}
