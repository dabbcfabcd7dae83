/*
 * Sends the player's record, livery colours and inventory to the backend, and rebuilds the
 * inventory from the loaded data. RequestSaveUserToGS only raises a flag, while SaveUserToGS does
 * the sending. Record and inventory saves wait for a tutorial checkpoint and a ready backend, and
 * after a failure they are tried again with a growing delay. The inventory can be sent only after
 * ReloadInventory has restored the stored cards, and one such save runs at a time, with later
 * requests merged into a single follow-up.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    /// <summary>
    /// Set once the backend has reset the player's progression: nothing this run holds may be
    /// written back over the reset records before the game restarts.
    /// </summary>
    public bool SavingStopped { get; set; }

    /// <summary>Marks the record for saving; the throttle writes it on a later frame.</summary>
    public void RequestSaveUserToGS()
    {
        if (SavingStopped)
        {
            return;
        }

        // Further requests before the write set the same flag again, so they merge into one.
        requestUserSave = true;
        BackendEnvironment.Log.Info("Request save.");
    }

    public void SaveUserToGS()
    {
        BackendEnvironment.Log.Info("Saving user.");
        if (SavingStopped || user is null || !TutorialStates.IsSaveCheckpoint(GetUserTutorialState()))
        {
            return;
        }

        if (!LoadingService.Instance.IsBackendReady)
        {
            WaitForBackend(ref m_userSaveWaitingForBackend, () =>
            {
                // Cleared before the save is tried again: if the backend is not ready after all,
                // the new call must be able to register another wait, which WaitForBackend refuses
                // while the flag is set.
                m_userSaveWaitingForBackend = false;
                SaveUserToGS();
            });
            return;
        }

        SaveUserAttributes();
        var record = PlayerSaveRecord.Write(user, BuildSaveContext());
        BackendEnvironment.Backend.Send(BackendRequests.Script("SaveService", "SavePlayer").WithData(record), OnUserSaved);
    }

    /// <summary>The player record's members that other services hold.</summary>
    public PlayerSaveContext BuildSaveContext()
    {
        // Number 1 is the equipped livery with the lowest slot. With none equipped, both the
        // livery id and the colours are saved as null.
        var livery = GetEquipedItemByNumber(1, InventoryItem.LIVERY, Subcategory.DEFAULT);
        int[]? colors = null;
        if (livery is not null && !LiveryColors.TryGetValue(livery.Name ?? "", out colors))
        {
            BackendEnvironment.Log.Warning("No colours for livery " + livery.Name + "; only its id is saved");
        }

        return new PlayerSaveContext
        {
            League = LeagueUpService.Instance.PlayerLeagueAsInt,
            TipIndex = LoadingService.Instance.tipIndex,
            SaveVersion = LoadingService.Instance.saveVersion,
            Challenges = ActivitiesService.Instance.GetChallengeSaveData(),
            BuildingLevels = BuildingLevels,
            BuildingSlots = BuildingSlots,
            LiveryId = livery?.id,
            LiveryColors = colors,
        };
    }

    /// <summary>
    /// Sends a snapshot of the player's current state to analytics; it is separate from the record
    /// that SaveUserToGS writes.
    /// </summary>
    public void SaveUserAttributes()
    {
        if (user is null)
        {
            return;
        }

        var cards = m_Inventory ?? [];
        var league = LeagueUpService.Instance;
        var (sound, music) = BaseVolumes();
        var attributes = new List<KeyValuePair<string, object>>
        {
            new("player_level", user.level),
            new("player_league", league.PlayerLeague.ToString()),
            new("player_division", league.PlayerLeague + "_" + league.Division),
            new("player_name", user.username ?? ""),
            new("balance_credits", user.GetCurrency("HARD")),
            new("balance_cash", user.GetCurrency("SOFT")),
            new("balance_league_points", league.LeaguePoints),
            new("balance_xp", LevelUpService.Instance.PlayerXP.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("platform_version", Environment.OSVersion.Platform.ToString()),
            new("unique_cards_owned", cards.Count),
            new("total_cards_owned", cards.Sum(c => c.count)),
        };
        foreach (var (rarity, plural) in new[]
        {
            (CardRarity.COMMON, "common_cards"), (CardRarity.RARE, "rare_cards"), (CardRarity.EPIC, "epic_cards"),
            (CardRarity.LEGENDARY, "legendary_cards"), (CardRarity.BLUEPRINT, "blueprints"),
        })
        {
            // Each rarity gives two figures: two rare cards with counts 3 and 1 make 4 total and 2
            // unique.
            var ofRarity = cards.Where(c => c.cardRarity == rarity).ToList();
            attributes.Add(new("total_" + plural + "_owned", ofRarity.Sum(c => c.count)));
            attributes.Add(new("unique_" + plural + "_owned", ofRarity.Count));
        }

        // A blueprint counts as an owned car from level 2 on.
        attributes.Add(new("owned_cars", cards.Count(c => c.cardRarity == CardRarity.BLUEPRINT && c.level >= 2)));
        attributes.Add(new("total_race_competed", user.totalRaceCompeted));
        attributes.Add(new("total_race_won", user.totalRaceWon));
        attributes.Add(new("total_friendly_race", user.totalFriendlyRace));
        // Range takes a start and a count, so the span ends exactly at STAFF when FACTORY has the
        // value 1. A building still under construction counts as unlocked.
        attributes.Add(new("unlocked_all_facilities", Enumerable.Range((int)BuildingType.FACTORY, (int)BuildingType.STAFF)
            .All(k => BuildingLevels.GetValueOrDefault((BuildingType)k) >= 1 || IsUnderConstruction((BuildingType)k))));
        // Only a base volume of exactly 1 counts as enabled; 0.5 is reported as false.
        attributes.Add(new("sound_enabled", sound == 1f));
        attributes.Add(new("music_enabled", music == 1f));
        if (!string.IsNullOrEmpty(user.playerId))
        {
            attributes.Add(new("server_user_id", user.playerId));
        }

        attributes.Add(new("device_id", user.playerId ?? ""));
        BackendEnvironment.Analytics.SetUserAttributes(attributes);
    }

    /// <summary>Tells whether a building's construction is running: a running construction event of the game clock.</summary>
    public Func<BuildingType, bool> IsUnderConstruction { get; set; } = type =>
        TimeService.Instance.GetTimedEvents("ConstructBuilding").Exists(e => e.ItemID == (int)type);

    public void SaveLiveryColorsToGS()
    {
        // Stricter than the other saves: the whole tutorial must be done, a checkpoint is not
        // enough.
        if (SavingStopped || GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return;
        }

        // At most the first three colours of each livery are sent.
        var list = new JsonArray(LiveryColors.Select(e => (JsonNode)new JsonObject
        {
            ["Name"] = e.Key,
            ["Colors"] = new JsonArray(e.Value.Take(3).Select(c => (JsonNode)c).ToArray()),
        }).ToArray());
        // Called ahead of Send so that it has run before OnReply can be.
        LiveryColorsSave.Sending();
        BackendEnvironment.Backend.Send(BackendRequests.Script("SaveService", "SaveLiveryColors").WithData(list), LiveryColorsSave.OnReply);
    }

    /// <summary>The livery-colour save; a failed one stays due until it is sent again.</summary>
    public DueSave LiveryColorsSave => m_liveryColorsSave ??= new DueSave("Error Saving Livery Colors... ", SaveLiveryColorsToGS);

    public void SaveInventoryToGS()
    {
        if (SavingStopped || !TutorialStates.IsSaveCheckpoint(GetUserTutorialState()))
        {
            return;
        }

        // Saving before the cards were restored would overwrite the stored cards with what little
        // this run has built.
        if (!DatabaseService.Instance.IsLoaded || !m_inventoryRestored)
        {
            BackendEnvironment.Log.Warning("Inventory not saved: the saved cards have not been restored yet");
            return;
        }

        if (!LoadingService.Instance.IsBackendReady)
        {
            // The inventory has its own waiting flag, so a user save that is already waiting does
            // not swallow this one.
            WaitForBackend(ref m_inventorySaveWaitingForBackend, () =>
            {
                m_inventorySaveWaitingForBackend = false;
                SaveInventoryToGS();
            });
            return;
        }

        if (savingInventory)
        {
            // Five calls during a running save lead to one more save, started by OnInventorySaved
            // with the cards as they are then.
            waitingForInventorySave = true;
            return;
        }

        // Brings the equipped car's preset up to date first, so the presets sent match the cards
        // sent with them.
        SaveCurrentItemsAsPreset();
        // The inventory becomes a new list here, so a reference to the earlier list no longer
        // follows it.
        m_Inventory = DistinctById(m_Inventory ?? []);
        var cards = new JsonArray(m_Inventory.Select(c => (JsonNode)DatabaseService.Instance.ConvertToRequestData(c)).ToArray());
        var presets = new JsonArray((ItemPresets ?? []).Select(p => (JsonNode)new JsonObject
        {
            ["carID"] = p.Key,
            ["items"] = new JsonArray(p.Value.Select(id => (JsonNode)id).ToArray()),
        }).ToArray());
        var data = new JsonObject { ["data"] = cards, ["itemPresets"] = presets };
        // Donated copies already counted in these cards: the backend stops adding them at load.
        var listed = Hq.Alliance.InventoryDeltaLedger.Current.Unlisted.ToList();
        if (listed.Count > 0)
        {
            data["appliedDeltas"] = new JsonArray(listed.Select(id => (JsonNode)id).ToArray());
        }

        // Set before sending, because the reply clears it; set afterwards, a reply that came at
        // once would leave it stuck and block later saves.
        savingInventory = true;
        // This save carries the current cards, so a retry still waiting from an earlier failure
        // has nothing left to do.
        m_inventoryRetryPending = false;
        BackendEnvironment.Backend.Send(BackendRequests.Script("SaveService", "SavePlayerInventory").WithData(data), reply =>
        {
            if (!reply.HasErrors)
            {
                // Marks just the ids sent with this save; one that joined the ledger meanwhile
                // goes with the next. This must precede OnInventorySaved, which may start that
                // next save at once and would otherwise send the same ids again.
                Hq.Alliance.InventoryDeltaLedger.Current.Listed(listed);
            }

            OnInventorySaved(reply);
        });
    }

    public void SaveCurrentItemsAsPreset()
    {
        ItemPresets ??= [];
        // Equipped cards with a gTcategory of -1 stay out of the preset, and a car with that value
        // is not found below.
        var equipped = (m_Inventory ?? []).Where(c => c.isUsed && c.gTcategory != -1).ToList();
        var car = equipped.Find(c => c.itemType == InventoryItem.CAR);
        if (car is not null)
        {
            // Replaces the car's whole preset, which includes the car itself: car 7 equipped with
            // cards 12 and 30 stores the ids 7, 12 and 30 under key 7.
            ItemPresets[car.id] = equipped.Select(c => c.id).ToList();
        }
    }

    /// <summary>Rebuilds the inventory and the presets from the load-all reply.</summary>
    public void ReloadInventory()
    {
        // Without the catalogue the present inventory and presets stay as they are.
        if (!RestoreInventory())
        {
            return;
        }

        ItemPresets = [];
        ReadPresets(LoadingService.Instance.itemPresets, ItemPresets);
    }

    private void OnUserSaved(ScriptReply reply)
    {
        if (!reply.HasErrors)
        {
            // A later failure starts again from the first delay instead of the last one reached.
            m_userSaveRetry.Reset();
            return;
        }

        BackendReplies.ReportError(reply, "Error Saving Player... ");

        // The record stays due: after the connection check and a growing wait it is asked again.
        var delay = m_userSaveRetry.NextDelay();
        // Goes through the request, not straight to SaveUserToGS, so SavingStopped is checked
        // again and the retry merges with other pending requests.
        LoadingService.Instance.CheckGSAvailable(() => BackendScheduler.After(delay, RequestSaveUserToGS));
    }

    private void OnInventorySaved(ScriptReply reply)
    {
        // Must be cleared before the follow-up below, which would otherwise find a save running
        // and only mark itself as waiting again.
        savingInventory = false;
        if (waitingForInventorySave)
        {
            waitingForInventorySave = false;
            SaveInventoryToGS();
        }

        if (!reply.HasErrors)
        {
            m_inventorySaveRetry.Reset();
            return;
        }

        BackendReplies.ReportError(reply, "Error Saving Player Inventory... ");
        // The follow-up is already on its way with newer cards, so this failure needs no retry. If
        // the follow-up could not start, the flag is still false and the retry is set up.
        if (savingInventory)
        {
            return;
        }

        // SaveInventoryToGS clears this when it sends, so a save made during the delay makes the
        // delayed call do nothing.
        m_inventoryRetryPending = true;
        var delay = m_inventorySaveRetry.NextDelay();
        LoadingService.Instance.CheckGSAvailable(() => BackendScheduler.After(delay, () =>
        {
            if (m_inventoryRetryPending)
            {
                SaveInventoryToGS();
            }
        }));
    }

    // One wait per kind of save: a burst of saves while offline sends one save when the backend is back.
    private static void WaitForBackend(ref bool waiting, Action followUp)
    {
        // Dropping the second wait loses nothing, because the follow-up reads the state at the
        // time it runs.
        if (waiting)
        {
            return;
        }

        // Set before the check, since the follow-up clears it; the other way round, a follow-up
        // that ran at once would leave it set for good.
        waiting = true;
        LoadingService.Instance.CheckGSAvailable(followUp);
    }

    /// <summary>Fills the inventory from the saved cards of the load-all reply; false while the catalogue is missing.</summary>
    private bool RestoreInventory()
    {
        var catalogue = DatabaseService.Instance;
        if (!catalogue.IsLoaded)
        {
            BackendEnvironment.Log.Error("Saved cards not restored: the card catalogue is not loaded");
            return false;
        }

        // A missing card list gives an empty inventory that still counts as restored, so it can be
        // saved later.
        var inventory = catalogue.ConvertAllFromGSData(LoadingService.Instance.inventory ?? []);
        m_Inventory = inventory;
        // Opens the way for SaveInventoryToGS, which refuses to send until this is set.
        m_inventoryRestored = true;
        return true;
    }

    private static void ReadPresets(JsonArray? records, Dictionary<int, List<int>> presets)
    {
        foreach (var record in (records ?? []).OfType<JsonObject>())
        {
            // A record with no carID is skipped, one without items gives an empty preset, and for
            // a repeated carID the last record wins.
            if (KeyedData.Int(record, "carID") is int carId)
            {
                presets[carId] = KeyedData.List(record, "items") is { } items ? KeyedData.IntList(items) : [];
            }
        }
    }

    private static List<Item> DistinctById(List<Item> cards)
    {
        var seen = new HashSet<int>();
        // Add returns false for an id already seen, so the first card of each id stays and the
        // order is kept: ids 5, 8, 5 give 5, 8. The dropped card's count is not added to the one
        // kept. ToList runs the filter once; a second pass over the same set would find every id
        // already seen.
        return cards.Where(c => seen.Add(c.id)).ToList();
    }
}
