using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Results;

/// <summary>A tyre chip of a result line: the compound's letter in its colour.</summary>
public sealed class RaceResultTyreInfo : Component
{
    public Label? m_playerCarTyreType;
    public Image? m_playerCarTyreDegradation;

    public void Setup(string tyreType, Color tyreColor)
    {
        if (m_playerCarTyreType is not null)
        {
            m_playerCarTyreType.Text = tyreType;
            m_playerCarTyreType.Color = tyreColor;
        }

        if (m_playerCarTyreDegradation is not null)
        {
            m_playerCarTyreDegradation.Color = tyreColor;
        }
    }
}

/// <summary>One line of the result list: place, car, driver, time or gap, points and up to four tyre chips.</summary>
public sealed class RaceResultEntryUIListElement : Component
{
    public const int MaxTyres = 4;
    public const float FadeInTime = 0.1f;

    public Label? m_driverPosition;
    public Image? m_carMainColor;
    public Label? m_driverName;
    public Label? m_totalLapTime;
    public Label? m_points;
    public Image? m_bgImage;
    public Image? m_posBgImage;
    public RaceResultTyreInfo[] tyreInfo = [];
    public Color playerColor = Palette.Secondary;
    public Color m_opponentColor = Palette.AccentDark;
    public Color m_playerPosColor = Palette.Secondary;
    public Color m_opponentPosColor = Palette.Accent;
    public Color entryColor = Palette.PanelLight;
    public Color entryPosColor = Palette.Panel;

    public bool ret;
    private float m_fade = -1f;

    public RaceResultEntry? Data { get; private set; }

    /// <summary>The race mode the line is shown in: a daily race's rival is not coloured as the rival.</summary>
    public RaceMode Mode { get; set; }

    /// <summary>The place the line shows: its rank in the list, "RET" for a car out of the race.</summary>
    public int ShownPosition { get; private set; }

    public void SetData(RaceResultEntry? data, int rank = -2, int carCount = RaceModel.MaxCars)
    {
        Data = data;
        ShownPosition = data is null ? -1 : ResultRules.LinePlace(data.DriverPosition, rank, carCount);
        SceneObject.SetActive(data is not null);
        if (data is not null)
        {
            UpdateElement();
        }
    }

    public void UpdateElement()
    {
        if (Data is not { } data)
        {
            return;
        }

        ret = ShownPosition > 13;
        Write(m_driverPosition, ResultRules.PositionText(ShownPosition));
        if (m_carMainColor is not null)
        {
            m_carMainColor.Sprite = SpriteRegistry.Current.Get(data.PaintIds is { Count: > 0 } paints ? LiverySideView(paints) : SideView(data.CarName));
        }

        Write(m_driverName, data.DriverName);
        Write(m_totalLapTime, ResultRules.TimeText(ShownPosition, data.TotalLapTime, data.HasTime));
        Write(m_points, data.Points == -1 ? "---" : data.Points.ToString(CultureInfo.InvariantCulture));
        var rival = data.IsOpponent && Mode is not (RaceMode.DailyNormal or RaceMode.DailyFeatured);
        if (m_bgImage is not null)
        {
            m_bgImage.Color = data.IsPlayerDriver ? playerColor.WithAlpha(1f) : rival ? m_opponentColor : entryColor;
        }

        if (m_posBgImage is not null)
        {
            m_posBgImage.Color = data.IsPlayerDriver ? m_playerPosColor : rival ? m_opponentPosColor : entryPosColor;
        }

        for (var i = 0; i < tyreInfo.Length; i++)
        {
            var used = i < data.TiresUsed.Count && i < MaxTyres;
            tyreInfo[i].SceneObject.SetActive(used);
            if (used)
            {
                var type = data.TiresUsed[i].Type;
                tyreInfo[i].Setup(ShortName(type), TireRows.ColorOf((int)type));
            }
        }
    }

    /// <summary>The compound's one-letter name.</summary>
    public static string ShortName(TireType type) => type switch
    {
        TireType.Soft => "S",
        TireType.Medium => "M",
        TireType.Intermediate => "I",
        TireType.Wet => "W",
        _ => "?",
    };

    public const string SideViewFolder = "Pictures/CarSideViews/";

    /// <summary>
    /// The side picture of the catalogue car of that name; a car the catalogue does not hold gets
    /// a side picture drawn under its name, in a paint its name picks.
    /// </summary>
    public static string SideView(string carName)
    {
        var card = DatabaseService.Instance.GetAllItemsByType(InventoryItem.CAR, Subcategory.DEFAULT).FirstOrDefault(c => c.Name == carName);
        if (card is not null)
        {
            return CarPictureService.SideView(card.Id);
        }

        var path = SideViewFolder + carName;
        if (!SpriteRegistry.Current.Exists(path))
        {
            var atlas = new SpriteAtlas(256);
            atlas.Add(path, Hq.Shell.CardPictures.CarSide(carName.Aggregate(0, (h, ch) => (h * 31) + ch)));
            SpriteRegistry.Current.Register(path, atlas.Build()[0]);
        }

        return path;
    }

    /// <summary>
    /// A car's side picture in a participant's livery: the body, cabin and rear wing take the
    /// paints the livery names (indices into the configured paint table, wrapped round it), as the
    /// car on the track does.
    /// </summary>
    public static string LiverySideView(IReadOnlyList<int> paintIds)
    {
        ArgumentNullException.ThrowIfNull(paintIds);
        var table = Configuration.Instance.carPaintColors;
        if (table.Length == 0 || paintIds.Count == 0)
        {
            return "Placeholders/Car";
        }

        var ids = Enumerable.Range(0, 3).Select(i => ((paintIds[Math.Min(i, paintIds.Count - 1)] % table.Length) + table.Length) % table.Length).ToArray();
        var path = SideViewFolder + "Livery " + string.Join("-", ids);
        if (!SpriteRegistry.Current.Exists(path))
        {
            var atlas = new SpriteAtlas(256);
            atlas.Add(path, Hq.Shell.CardPictures.CarSide(table[ids[0]], table[ids[1]], table[ids[2]]));
            SpriteRegistry.Current.Register(path, atlas.Build()[0]);
        }

        return path;
    }

    /// <summary>Plays the line's entry: its graphics fade in.</summary>
    public void PlayAnimation() => m_fade = 0f;

    /// <summary>Hides the line until its entry plays.</summary>
    public void HideForEntry()
    {
        m_fade = -1f;
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (m_fade < 0f)
        {
            return;
        }

        m_fade += Time.UnscaledDeltaTime;
        var alpha = Math.Min(1f, m_fade / FadeInTime);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }

        if (alpha >= 1f)
        {
            m_fade = -1f;
        }
    }

    private static void Write(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}

/// <summary>The result list: its lines in the order the result panel decides, one line widget each.</summary>
public sealed class RaceResultEntryUIList : Component
{
    private readonly List<RaceResultEntry> m_lines = [];
    private float m_entryClock = -1f;
    private int m_nextEntry;

    public RaceResultEntryUIListElement[] m_elements = [];

    public IReadOnlyList<RaceResultEntry> Lines => m_lines;

    public RaceMode Mode { get; set; }

    /// <summary>The race's cars: lines at or past this place are cars out of the race, and the entry waits for this many lines.</summary>
    public int CarCount { get; set; } = RaceModel.MaxCars;

    public void Clear()
    {
        m_lines.Clear();
        Redraw();
    }

    public void Add(RaceResultEntry line)
    {
        m_lines.Add(line);
        Redraw();
    }

    public void Insert(int index, RaceResultEntry line)
    {
        m_lines.Insert(Math.Clamp(index, 0, m_lines.Count), line);
        Redraw();
    }

    /// <summary>Starts the entry animation; it plays once every line is in, a line every 0.2 s.</summary>
    public void PlayEntry()
    {
        m_entryClock = 0f;
        m_nextEntry = 0;
        foreach (var element in m_elements)
        {
            element.HideForEntry();
        }
    }

    public bool EntryPlayed => m_entryClock < 0f && m_nextEntry > 0;

    protected override void Update()
    {
        if (m_entryClock < 0f || m_lines.Count < Math.Min(CarCount, m_elements.Length))
        {
            return;
        }

        m_entryClock -= Time.UnscaledDeltaTime;
        while (m_entryClock <= 0f && m_nextEntry < Math.Min(m_lines.Count, m_elements.Length))
        {
            m_elements[m_nextEntry++].PlayAnimation();
            m_entryClock += 0.2f;
        }

        if (m_nextEntry >= Math.Min(m_lines.Count, m_elements.Length))
        {
            m_entryClock = -1f;
        }
    }

    private void Redraw()
    {
        for (var i = 0; i < m_elements.Length; i++)
        {
            m_elements[i].Mode = Mode;
            m_elements[i].SetData(i < m_lines.Count ? m_lines[i] : null, i, CarCount);
        }
    }
}

/// <summary>What the duel block shows: both teams, or a special race's objective.</summary>
public sealed record VersusView(string PlayerName, string PlayerFlag, int PlayerCups, int PlayerPoints, string RivalName, string RivalFlag, int RivalCups,
    int RivalPoints, bool Victory, bool IsSpecialRace, string ObjectiveText, bool ShowComparator, bool HasRival = true)
{
    /// <summary>Whether the player's team beat the rival's on race points, which the podium stands them by.</summary>
    public bool TeamAhead => DuelWon(PlayerPoints, RivalPoints);

    public static bool DuelWon(int playerPoints, int rivalPoints) => playerPoints >= rivalPoints;
}

/// <summary>
/// The duel block of the result screen: each team's name, flag, league points and race points,
/// the winner's head frame larger and the loser's faded; for a special race the objective with a
/// check or a cross instead.
/// </summary>
public sealed class RaceResultVersus : Component
{
    /// <summary>How much larger the winner's head frame is drawn.</summary>
    public const float WinnerScale = 241f / 181f;

    public SceneObject? duel;
    public RectTransform? m_playerHead;
    public RectTransform? m_rivalHead;
    public Label? m_playerName;
    public Label? m_rivalName;
    public Image? m_playerFlag;
    public Image? m_rivalFlag;
    public Label? m_playerCups;
    public Label? m_rivalCups;
    public Label? m_playerPoints;
    public Label? m_rivalPoints;
    public Image? playerColor;
    public Image? rivalColor;
    public Label? m_outcome;

    /// <summary>The "VS" between the two sides.</summary>
    public SceneObject? versusMark;
    public Button? rivalComparatorButton;
    public SceneObject? specialRaces;
    public Label? objectiveCompletedText;
    public Image? objectiveConditionColor;
    public Label? copyText;
    public Image? objectiveCheck;
    public Label? rewardsButtonLabel;

    public VersusView? Shown { get; private set; }

    public void Show(VersusView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Shown = view;
        duel?.SetActive(!view.IsSpecialRace);
        specialRaces?.SetActive(view.IsSpecialRace);
        if (view.IsSpecialRace)
        {
            var met = view.Victory;
            Write(objectiveCompletedText, GameTexts("RaceResult.Objective", "Objective") + " " + (met ? GameTexts("RaceChoice.Completed", "completed") : GameTexts("RaceChoice.Failed", "failed")));
            Write(copyText, view.ObjectiveText);
            if (objectiveCheck is not null)
            {
                objectiveCheck.Sprite = SpriteRegistry.Current.Get(ResultArt.Get(met ? ResultArt.Check : ResultArt.Cross));
            }

            if (objectiveConditionColor is not null)
            {
                objectiveConditionColor.Color = met ? Palette.Success : Palette.Danger;
            }

            if (!met)
            {
                // The table writes the word in mixed case; the button reads in capitals like its "CONTINUE".
                Write(rewardsButtonLabel, GameTexts("Generic.NEXT", "NEXT").ToUpper(Engine.Localisation.Localiser.Current.Culture));
            }

            rivalComparatorButton?.SceneObject.SetActive(false);
            return;
        }

        // A race without a rival (a developer's fixture) has no other side to show beaten or winning.
        m_rivalHead?.SceneObject.SetActive(view.HasRival);
        versusMark?.SetActive(view.HasRival);
        var inv = CultureInfo.InvariantCulture;
        Write(m_playerName, view.PlayerName);
        Write(m_rivalName, view.RivalName);
        ShowFlag(m_playerFlag, view.PlayerFlag);
        ShowFlag(m_rivalFlag, view.RivalFlag);
        Write(m_playerCups, view.PlayerCups.ToString(inv) + " <sprite name=\"CUPS\">");
        Write(m_rivalCups, view.RivalCups.ToString(inv) + " <sprite name=\"CUPS\">");
        Write(m_playerPoints, "+" + view.PlayerPoints.ToString(inv) + " <sprite name=\"FLAG\">");
        Write(m_rivalPoints, "+" + view.RivalPoints.ToString(inv) + " <sprite name=\"FLAG\">");
        Write(m_outcome, view.Victory ? GameTexts("RaceResult.Victory", "VICTORY") : GameTexts("RaceResult.Defeat", "DEFEAT"));
        if (m_outcome is not null)
        {
            m_outcome.Color = view.Victory ? Palette.Success : Palette.Danger;
        }

        foreach (var (graphic, winner) in new (Graphic?, bool)[] { (m_playerName, view.Victory), (m_playerFlag, view.Victory), (m_rivalName, !view.Victory), (m_rivalFlag, !view.Victory) })
        {
            if (graphic is not null)
            {
                graphic.Color = (graphic is Image ? Color.White : Palette.Text).WithAlpha(winner ? 1f : 0.5f);
            }
        }

        if (playerColor is not null)
        {
            playerColor.Color = playerColor.Color.WithAlpha(view.Victory ? 1f : 0.5f);
        }

        if (rivalColor is not null)
        {
            rivalColor.Color = rivalColor.Color.WithAlpha(view.Victory ? 0.5f : 1f);
        }

        if (m_playerHead is not null)
        {
            m_playerHead.SceneObject.Transform.LocalScale = System.Numerics.Vector3.One * (view.Victory ? WinnerScale : 1f);
        }

        if (m_rivalHead is not null)
        {
            m_rivalHead.SceneObject.Transform.LocalScale = System.Numerics.Vector3.One * (view.Victory ? 1f : WinnerScale);
        }

        if (rivalComparatorButton is not null)
        {
            rivalComparatorButton.SceneObject.SetActive(view.ShowComparator && view.HasRival);
            rivalComparatorButton.SceneObject.Transform.LocalScale = System.Numerics.Vector3.One * (view.Victory ? 1f : 1f / WinnerScale);
        }
    }

    private static string GameTexts(string key, string fallback) => Foundation.GameTexts.Get(key, fallback);

    // Both teams show their flag picture, as in the race: a record's code alone ("EN" from a
    // language, "GB" from the choice) reads as two rules for one country.
    private static void ShowFlag(Image? flag, string code)
    {
        if (flag is null)
        {
            return;
        }

        flag.SceneObject.SetActive(code.Length > 0);
        if (code.Length > 0)
        {
            flag.SpritePath = GeneratedArt.FlagPath(code);
        }
    }

    private static void Write(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
