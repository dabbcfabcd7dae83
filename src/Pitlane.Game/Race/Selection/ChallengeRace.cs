using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Selection;

/// <summary>What a challenge race asks of the player's two cars.</summary>
public enum ChallengeWinCon
{
    BEAT_OPP = 0,
    PLACE_1 = 1,
    PLACE_2 = 2,
}

/// <summary>One daily or weekly challenge race: its circuit, the car it imposes, its objective and its reward.</summary>
public sealed class ChallengeRace
{
    public string ID = string.Empty;
    public int league;
    public int circuitID;
    public int categoryRestriction = -1;
    public int carRestriction = -1;

    /// <summary>The cash won; for a featured race, the number of blueprint copies of the imposed car.</summary>
    public int cashReward;
    public ChallengeWinCon winCon;
    public int winDetail;
    public bool completed;
    public bool collected;
    public bool isFeatured;

    public ChallengeRace()
    {
    }

    /// <summary>A challenge race from the backend's record; "circuit" and "cashReward" are required.</summary>
    public ChallengeRace(JsonObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var data = BackendRecord.Wrap(record);
        ID = data.GetString("ID") ?? string.Empty;
        circuitID = data.GetInt("circuit") ?? throw new FormatException("a challenge race without \"circuit\"");
        cashReward = data.GetInt("cashReward") ?? throw new FormatException("a challenge race without \"cashReward\"");
        categoryRestriction = data.GetInt("category_restriction") ?? -1;
        carRestriction = data.GetInt("car_restriction") ?? -1;
        winCon = WinConFromText(data.GetString("win_condition"));
        winDetail = data.GetInt("win_detail") ?? 0;
        isFeatured = data.GetInt("featured") == 1;
    }

    public ChallengeRace(string id, int circuit, int categoryRestriction, int carRestriction, int reward, string? winCondition, int winDetail, int featured)
    {
        ID = id;
        circuitID = circuit;
        this.categoryRestriction = categoryRestriction >= 0 ? categoryRestriction : -1;
        this.carRestriction = carRestriction >= 0 ? carRestriction : -1;
        cashReward = reward;
        winCon = WinConFromText(winCondition);
        this.winDetail = winDetail > 0 ? winDetail : 0;
        isFeatured = featured == 1;
    }

    public static ChallengeWinCon WinConFromText(string? text) => text switch
    {
        "place_1" => ChallengeWinCon.PLACE_1,
        "place_2" => ChallengeWinCon.PLACE_2,
        _ => ChallengeWinCon.BEAT_OPP,
    };

    /// <summary>The player owns the imposed car.</summary>
    public bool HasCorrectCar() => UserService.Instance.User?.purchasedCars?.Contains(carRestriction) ?? false;

    public bool IsDoable() => !completed && HasCorrectCar();

    public void Complete() => completed = true;

    public int GetCashReward() => completed ? cashReward : 0;
}
