using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The labels over every car in the top view: its place, and by the information mode its gap or
/// its tyre; the player's and the rival's labels stay on top.
/// </summary>
public sealed partial class RacingUI
{
    public const string HudParentName = "HUD_Parent";
    public const string LabelModeButtonName = "Label Mode";
    public const string NoSpeedText = "--%";

    private readonly TimerText m_labelText = new();
    private readonly List<int> m_rivalLabels = [];
    private readonly List<int> m_playerLabels = [];

    /// <summary>The race canvas the labels are made on; none without a window.</summary>
    public RectTransform? m_canvasRect;

    /// <summary>The button that cycles the information mode in the top view.</summary>
    public Button? m_labelModeButton;

    public SceneObject? m_hudParent;
    public RectTransform[][] m_carInfoBox = [];
    public Label[] m_carPositionText = [];
    public Image[] m_carPositionImage = [];
    public CarPositionInfo[] m_carPositionScript = [];
    public Label[] m_carGapTimerText = [];
    public Label[] m_carTireInfoText = [];
    public Image[][] m_carTireInfoBoxImage = [];
    public Image[][] m_carGapTimerImage = [];
    public Label[] m_carSpeedText = [];
    public int[] m_xOffsetSign = [];
    public int m_currentToggle;

    /// <summary>How long a show of <see cref="DisplayThenFade"/> holds at full opacity.</summary>
    public float m_displayTime = 2f;
    public const float DisplayFadeInTime = 0.1f;
    private Image[][]? m_fadeImages;
    private Label[]? m_fadeTexts;
    private float m_fadeOutTime;
    private float m_fadeClock = -1f;
    public float smoothing = 15f;
    public bool m_showSpeedInfo;

    public IReadOnlyList<Label> CarTireInfoText => m_carTireInfoText;

    /// <summary>Whether the race camera looks down on the circuit.</summary>
    public bool InTopView => RacingCamera?.m_cameraType == CameraType.topView;

    /// <summary>The developer speed label: a share of the sector's top speed, "--%" when the sector has none.</summary>
    public static string SpeedText(float speed, float sectorTopSpeed) =>
        sectorTopSpeed <= 0f ? NoSpeedText : ((int)MathF.Floor(100f * speed / sectorTopSpeed)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The pointer of a label: towards its car, to the left for odd places and to the right for even ones; none in the top view.</summary>
    public static (Vector2 Offset, float Angle, int Sign) PointerOf(int position, bool topView) =>
        topView ? (Vector2.Zero, 0f, position % 2 == 1 ? -1 : 1)
        : position % 2 == 1 ? (new Vector2(25f, -25f), 45f, -1) : (new Vector2(-25f, -25f), -45f, 1);

    /// <summary>Builds the labels of every car under one "HUD_Parent", replacing those of an earlier set-up.</summary>
    public void InitMiddleHUD()
    {
        (m_carMarkers as CarMarkers)?.InitAll(CarCount);
        var developer = DevTools.SROptions.current;
        developer.m_OnSwitchSpeedInfo -= SwitchDisplaySpeedInfo;
        developer.m_OnSwitchSpeedInfo += SwitchDisplaySpeedInfo;

        // Without a canvas (a race without a window) there are no labels to make.
        if (m_canvasRect is null)
        {
            return;
        }

        // A show of the labels about to go ends with them.
        m_fadeClock = -1f;
        m_fadeImages = null;
        m_fadeTexts = null;
        if (Objects.FindByName(HudParentName, includeInactive: true) is { } old)
        {
            Objects.DestroyImmediate(old);
        }

        var parent = UiFactory.Element(m_canvasRect, HudParentName);
        parent.Stretch();
        parent.Transform.SetAsFirstSibling();
        m_hudParent = parent.SceneObject;
        m_raceResultPanel?.m_additionalObjectsToDeactivate.Add(m_hudParent);
        var count = CarCount;
        m_carInfoBox = new RectTransform[count][];
        m_carPositionText = new Label[count];
        m_carPositionImage = new Image[count];
        m_carPositionScript = new CarPositionInfo[count];
        m_carGapTimerText = new Label[count];
        m_carTireInfoText = new Label[count];
        m_carTireInfoBoxImage = new Image[count][];
        m_carGapTimerImage = new Image[count][];
        m_carSpeedText = new Label[count];
        m_xOffsetSign = new int[count];
        for (var c = 0; c < count; c++)
        {
            var tire = MakeLabel(parent, "Tyre Info " + c, new Vector2(64f, 64f), "UI/Ring", out var tireText, out var tirePointer);
            var name = m_raceModel.MemoryAlignedRacingTires[c].TireStats.Name ?? "";
            tireText.Text = name.Length > 0 ? name[..1].ToUpper(CultureInfo.CurrentCulture) : "";
            m_carTireInfoText[c] = tireText;
            m_carTireInfoBoxImage[c] = [tire, tire, tirePointer];

            var gap = MakeLabel(parent, "Gap Info " + c, new Vector2(170f, 56f), "UI/Panel", out var gapText, out var gapPointer);
            gap.Color = Palette.Panel;
            gapText.Text = "";
            gapText.FontSize = RaceHudBuilder.SmallText;
            m_carGapTimerText[c] = gapText;
            m_carGapTimerImage[c] = [gap, gapPointer];

            var position = MakeLabel(parent, "Position Info " + c, new Vector2(75f, 75f), "UI/Circle", out var positionText, out _);
            var info = position.SceneObject.AddComponent<CarPositionInfo>();
            info.posImage = position;
            info.PlayerColor = Palette.Secondary;
            var participant = m_raceModel.AlignedParticipantIds[c];
            info.Init(participant is not null && participant == m_playerModel?.Id, participant is not null && participant == m_playerModel?.OpponentId, isDaily);
            positionText.Text = CommonString.stringsFrom0To99[Math.Clamp((AiCars?.GetPositionByIndex(c) ?? c) + 1, 0, 99)];
            positionText.Color = Palette.TextDark;
            m_carPositionText[c] = positionText;
            m_carPositionImage[c] = position;
            m_carPositionScript[c] = info;
            m_carInfoBox[c] = [position.RectTransform, gap.RectTransform, tire.RectTransform];
            foreach (var box in m_carInfoBox[c])
            {
                box.SceneObject.SetActive(false);
            }

            var speed = UiFactory.Label(parent, "Speed Info " + c, NoSpeedText, RaceHudBuilder.SmallText, Palette.Warning, TextAlignment.MiddleCenter);
            speed.RectTransform.SizeDelta = new Vector2(120f, 40f);
            speed.SceneObject.SetActive(m_showSpeedInfo);
            m_carSpeedText[c] = speed;
        }

        if (m_labelModeButton is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ToggleInfoInTopView((m_currentToggle + 1) % 3));
            button.SceneObject.SetActive(InTopView);
        }

        AdjustOffSet();
    }

    /// <summary>Shows the place labels and the current information label in the top view, hides them otherwise.</summary>
    public void SwitchDisplayPosition(bool value)
    {
        m_labelModeButton?.SceneObject.SetActive(value);
        for (var c = 0; c < m_carInfoBox.Length; c++)
        {
            m_carPositionText[c].Enabled = value;
            m_carPositionImage[c].Enabled = value;
            // Only the top view places the labels over their cars: left shown on the way out,
            // they stood frozen in a pile over the orbit's picture.
            for (var k = 0; k < 3; k++)
            {
                m_carInfoBox[c][k].SceneObject.SetActive(k == m_currentToggle && value);
            }
        }

        if (value)
        {
            PlaceCarLabels(1f, snap: true);
        }

        AdjustOffSet();
    }

    /// <summary>The information mode: the same mode again returns to the place alone.</summary>
    public void ToggleInfoInTopView(int indexInfoBox)
    {
        m_currentToggle = indexInfoBox == m_currentToggle ? 0 : indexInfoBox;
        var top = InTopView;
        for (var c = 0; c < m_carInfoBox.Length; c++)
        {
            for (var k = 0; k < 3; k++)
            {
                m_carInfoBox[c][k].SceneObject.SetActive(k == m_currentToggle && (m_currentToggle != 0 || top));
            }
        }

        AdjustOffSet();
    }

    public void AdjustOffSet()
    {
        PointLabels(InTopView);
        for (var c = 0; c < m_carInfoBox.Length; c++)
        {
            m_carPositionText[c].Bold = c == m_carTargeted || (c < m_isPlayerCar.Length && m_isPlayerCar[c]);
        }
    }

    /// <summary>
    /// Shows information label <paramref name="indexInfoBox"/> of every car, pointed at its car as
    /// outside the top view, and fades the given images and texts in over 0.1 s, holds them
    /// <see cref="m_displayTime"/> seconds and fades them out over <paramref name="timeFade"/>; a
    /// show still running is replaced.
    /// </summary>
    public void DisplayThenFade(float timeFade, Image[][] images, Label[] textInfo, int indexInfoBox)
    {
        for (var c = 0; c < m_carInfoBox.Length; c++)
        {
            for (var k = 0; k < 3; k++)
            {
                m_carInfoBox[c][k].SceneObject.SetActive(k == indexInfoBox);
            }
        }

        PointLabels(topView: false);
        m_fadeImages = images;
        m_fadeTexts = textInfo;
        m_fadeOutTime = Math.Max(0f, timeFade);
        m_fadeClock = 0f;
        SetFadeAlpha(0f);
    }

    /// <summary>Whether a show of <see cref="DisplayThenFade"/> is still running.</summary>
    public bool DisplayFadeRunning => m_fadeClock >= 0f;

    /// <summary>The opacity of a show of <see cref="DisplayThenFade"/> that has run for <paramref name="clock"/> seconds; -1 once it is over.</summary>
    public static float DisplayFadeAlpha(float clock, float displayTime, float fadeOutTime)
    {
        if (clock < DisplayFadeInTime)
        {
            return Math.Max(0f, clock) / DisplayFadeInTime;
        }

        var fadeFrom = DisplayFadeInTime + displayTime;
        if (clock < fadeFrom)
        {
            return 1f;
        }

        return clock < fadeFrom + fadeOutTime ? 1f - ((clock - fadeFrom) / fadeOutTime) : -1f;
    }

    // One displayed frame of the show, on the game's time like the rest of the race.
    private void StepDisplayFade(float delta)
    {
        if (m_fadeClock < 0f)
        {
            return;
        }

        m_fadeClock += Math.Max(0f, delta);
        var alpha = DisplayFadeAlpha(m_fadeClock, m_displayTime, m_fadeOutTime);
        if (alpha < 0f)
        {
            m_fadeClock = -1f;
            alpha = 0f;
        }

        SetFadeAlpha(alpha);
    }

    private void SetFadeAlpha(float alpha)
    {
        foreach (var row in m_fadeImages ?? [])
        {
            foreach (var image in row)
            {
                image.Color = image.Color.WithAlpha(alpha);
            }
        }

        foreach (var text in m_fadeTexts ?? [])
        {
            text.Color = text.Color.WithAlpha(alpha);
        }
    }

    // Each label's pointer turned to its car by its place (flat in the top view), its tyre in the compound's colour.
    private void PointLabels(bool topView)
    {
        for (var c = 0; c < m_carInfoBox.Length; c++)
        {
            var p = AiCars?.GetPositionByIndex(c) ?? c;
            var (offset, angle, sign) = PointerOf(p, topView);
            m_xOffsetSign[c] = sign;
            Point(m_carTireInfoBoxImage[c][2], offset, angle);
            Point(m_carGapTimerImage[c][1], offset, angle);
            var colour = TireRows.ColorOf(m_raceModel.MemoryAlignedRacingTires[c].TireStats.Id);
            m_carTireInfoBoxImage[c][1].Color = colour;
            m_carTireInfoText[c].Color = colour;
        }
    }

    private static void Point(Image pointer, Vector2 offset, float angle)
    {
        // The arrow picture points right: a quarter turn makes it point down at the car.
        pointer.RectTransform.AnchoredPosition = offset;
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
    }

    /// <summary>The developer switch: every speed label shown or hidden.</summary>
    public void SwitchDisplaySpeedInfo()
    {
        m_showSpeedInfo = !m_showSpeedInfo;
        foreach (var label in m_carSpeedText)
        {
            label.SceneObject.SetActive(m_showSpeedInfo);
        }
    }

    // Each rendered frame in the top view the labels glide to their cars' screen points.
    private void PlaceCarLabels(float delta, bool snap = false)
    {
        if (m_carInfoBox.Length == 0 || RacingCamera is not { } camera || !InTopView || m_canvasRect is null)
        {
            return;
        }

        var size = m_canvasRect.Size;
        var transforms = RacingCarService is null ? [] : CarDisplayTransforms();
        var t = snap ? 1f : Math.Min(1f, smoothing * delta);
        var count = Math.Min(m_carInfoBox.Length, transforms.Length);
        if (m_labelTargets.Length != count)
        {
            m_labelTargets = new Vector2[count];
            m_labelInfoTargets = new Vector2[count];
            m_labelShown = new bool[count];
            m_labelOrder = new int[count];
        }

        for (var c = 0; c < count; c++)
        {
            m_labelShown[c] = transforms[c] is not null;
            if (transforms[c] is { } car)
            {
                var viewport = camera.GetUIPosition(car.Position);
                m_labelTargets[c] = new Vector2((viewport.X * size.X) - (size.X * 0.5f), (viewport.Y * size.Y) - (size.Y * 0.5f));
            }
        }

        // The gap and tyre labels of close cars would lie on one another: each is moved clear, the
        // car ahead's first. The place labels stay on their cars, the player's drawn on top.
        var information = m_currentToggle is 1 or 2 ? m_carInfoBox[0][m_currentToggle].SizeDelta : Vector2.Zero;
        if (information != Vector2.Zero)
        {
            m_labelTargets.CopyTo(m_labelInfoTargets, 0);
            LabelStack.Separate(RaceOrder(count), m_labelInfoTargets.AsSpan(0, count), m_labelShown, information, LabelPointerHang, LabelGap);
        }

        for (var c = 0; c < count; c++)
        {
            if (!m_labelShown[c])
            {
                continue;
            }

            var target = m_labelTargets[c];
            for (var k = 0; k < m_carInfoBox[c].Length; k++)
            {
                var box = m_carInfoBox[c][k];
                box.AnchoredPosition = Vector2.Lerp(box.AnchoredPosition, k == m_currentToggle && information != Vector2.Zero ? m_labelInfoTargets[c] : target, t);
            }

            if (m_showSpeedInfo)
            {
                m_carSpeedText[c].RectTransform.AnchoredPosition = target + new Vector2(0f, -70f);
                HudText.Write(m_carSpeedText[c], SpeedText(SpeedOf(c), SectorTopSpeed(c)));
            }
        }
    }

    // The pointer, a quarter turn about the middle of the label's lower edge, reaches half its side below it.
    private const float LabelPointerHang = 12f;
    private const float LabelGap = 4f;
    private Vector2[] m_labelTargets = [];
    private Vector2[] m_labelInfoTargets = [];
    private bool[] m_labelShown = [];
    private int[] m_labelOrder = [];

    // The cars from the leader back, each once; the standings' order is empty before the first
    // change of places, when the cars' own order stands in for it.
    private ReadOnlySpan<int> RaceOrder(int count)
    {
        var n = 0;
        for (var p = 0; p < indexByPosition.Length && n < count; p++)
        {
            var c = indexByPosition[p];
            if (c >= 0 && c < count && Array.IndexOf(m_labelOrder, c, 0, n) < 0)
            {
                m_labelOrder[n++] = c;
            }
        }

        for (var c = 0; c < count && n < count; c++)
        {
            if (Array.IndexOf(m_labelOrder, c, 0, n) < 0)
            {
                m_labelOrder[n++] = c;
            }
        }

        return m_labelOrder;
    }

    private float SpeedOf(int c) => RacingCarService?.VelocityMagnitude is { } speeds && c < speeds.Length ? speeds[c] : 0f;

    private float SectorTopSpeed(int c)
    {
        if (m_raceModel.RacingTrackService is not { HasSpeedSectors: true } track || AiCars?.CurrentSector is not { } sectors || c >= sectors.Length)
        {
            return 0f;
        }

        var line = m_raceModel.MemoryAlignedRacingLines[c];
        return track.SpeedSectors.m_sectors is { } sets && line >= 0 && line < sets.Length && sets[line].maxVelocity is { Length: > 0 }
            ? track.SectorMaxVelocity(line, sectors[c])
            : 0f;
    }

    private Transform?[] CarDisplayTransforms() => m_carTransforms?.Invoke() ?? [];

    /// <summary>The 3D cars' roots, which the labels follow.</summary>
    public Func<Transform?[]>? m_carTransforms;

    /// <summary>Once a second at most: places, gaps and tyres written, the player's and rival's labels on top.</summary>
    public void ReorderCarLabels()
    {
        if (m_carInfoBox.Length == 0)
        {
            return;
        }

        m_rivalLabels.Clear();
        m_playerLabels.Clear();
        for (var p = 0; p < indexByPosition.Length; p++)
        {
            var c = indexByPosition[p];
            if (c < 0 || c >= m_carInfoBox.Length)
            {
                continue;
            }

            var box = m_carInfoBox[c][0];
            box.Transform.SetAsFirstSibling();
            m_carPositionImage[c].Color = Color.White;
            Size(c, 75f, 80f * 0.45f, Palette.TextDark);
            var participant = m_raceModel.AlignedParticipantIds[c];
            if (!isDaily && participant is not null && participant == m_playerModel?.OpponentId)
            {
                m_rivalLabels.Add(c);
                m_carPositionScript[c].Init(false, true, isDaily);
                Size(c, 100f, 105f * 0.45f, Palette.Text);
            }
            else if (c < m_isPlayerCar.Length && m_isPlayerCar[c])
            {
                m_playerLabels.Add(c);
                m_carPositionScript[c].Init(true, false, isDaily);
                Size(c, 100f, 105f * 0.45f, Palette.Text);
            }

            HudText.Write(m_carPositionText[c], c < m_positionLabels.Length && m_positionLabels[c] is { } label ? label : CommonString.stringsFrom0To99[Math.Min(p + 1, 99)]);
            HudText.Write(m_carGapTimerText[c], InPitLane(c) ? RaceRankingEntryUIListElement.PitText : m_labelText.Gap(m_raceModel.MemoryAlignedCarGaps[c] * m_raceModel.TimerMultiplier));
            var name = m_raceModel.MemoryAlignedRacingTires[c].TireStats.Name ?? "";
            HudText.Write(m_carTireInfoText[c], name.Length > 0 ? name[..1].ToUpper(CultureInfo.CurrentCulture) : "");
        }

        for (var i = m_rivalLabels.Count - 1; i >= 0; i--)
        {
            m_carInfoBox[m_rivalLabels[i]][0].Transform.SetAsLastSibling();
        }

        for (var i = m_playerLabels.Count - 1; i >= 0; i--)
        {
            m_carInfoBox[m_playerLabels[i]][0].Transform.SetAsLastSibling();
        }

        AdjustOffSet();
    }

    private void Size(int c, float box, float text, Color colour)
    {
        m_carInfoBox[c][0].SizeDelta = new Vector2(box, box);
        m_carPositionText[c].FontSize = text;
        m_carPositionText[c].Color = colour;
    }

    private static Image MakeLabel(RectTransform parent, string name, Vector2 size, string sprite, out Label text, out Image pointer)
    {
        var image = UiFactory.Image(parent, name, Color.White, sprite, sprite == "UI/Panel" ? ImageType.Sliced : ImageType.Simple);
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = size;
        // The pointer hangs under the label, so it never covers the label's text.
        pointer = UiFactory.Image(image, "Pointer", Palette.Text, "UI/Arrow");
        pointer.RaycastTarget = false;
        pointer.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(24f, 24f), new Vector2(0.5f, 1f));
        text = UiFactory.Label(image, "Text", "", 34f, Palette.Text, TextAlignment.MiddleCenter);
        text.Bold = true;
        text.Wrap = false;
        text.RectTransform.Stretch();
        return image;
    }
}
