using System.Globalization;
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The race HUD's track map: the race line as a closed polyline, the pit lane as a second one and
/// four car markers with their places ("P" in the pit lane), in a drawing plane of their own far
/// from the circuit; a click on it opens the top view. The markers are moved by the driving each
/// race step and drawn leader on top.
/// </summary>
public sealed class Minimap : IMinimapHook
{
    public const float RaceLineDepth = 10000f;
    public const float PitLaneDepth = 10001f;
    public const float MarkerDepth = 9999f;
    public const int MarkerCount = 4;
    public const string PitLabel = "P";

    /// <summary>Share of the map's larger half-extent the orthographic size adds, so the line never touches the edge.</summary>
    public const float FitMargin = 1.08f;

    /// <summary>
    /// A marker's half-width as a share of the picture's half-width. The fit leaves that much of the
    /// picture beyond the polylines, so a marker on a point at the map's edge is drawn whole.
    /// </summary>
    public float MarkerReach { get; init; }

    private readonly EventService m_events;
    private bool m_listening;

    public Minimap(EventService events) => m_events = events;

    public Vector3[] mapPositions = [];
    public Vector3[] pitPositions = [];
    public int indexPitBeginning;
    public int indexPitEnd;
    public int nbPtsBeforePit;
    public bool isRace;
    public bool isDailyRace;
    public RacingCamera? sceneCamera;

    /// <summary>Each marker's place in the drawing plane, label and drawing order.</summary>
    public Vector3[] MarkerPositions { get; } = new Vector3[MarkerCount];

    public string[] carText { get; } = ["", "", "", ""];

    public int[] carOrder { get; } = new int[MarkerCount];

    public bool[] MarkerShown { get; } = [true, true, true, true];

    /// <summary>The car each marker follows (-1: none).</summary>
    public int[] MarkerCars { get; } = [-1, -1, -1, -1];

    /// <summary>Finds a marker's car when none was given (the player's two, then the rival's two).</summary>
    public Func<int, int>? ResolveMarkerCar { get; set; }

    /// <summary>In a daily race: the car in a race place (1-based), for the leader and the challenge's place markers.</summary>
    public Func<int, int>? CarAtPosition { get; set; }

    /// <summary>The daily challenge's target place.</summary>
    public int DailyTargetPosition { get; set; }

    /// <summary>The map is shown (hidden while the top view is on, and at the followed car's last metres).</summary>
    public bool Shown { get; private set; } = true;

    public bool MiniMapUIShown { get; private set; } = true;

    public bool TopViewUIShown { get; private set; } = true;

    public int StopAnimCount { get; private set; }

    /// <summary>The centre of the race line's bounds and the orthographic half-height that fits the whole map in a square picture.</summary>
    public Vector2 Centre { get; private set; }

    public float OrthographicSize { get; private set; } = 650f;

    /// <summary>Builds both polylines from the track: line 1 (the race line) and the last line (the pit lane) between the reference line's pit entrance and exit.</summary>
    public void SetUp(RacingTrackService track)
    {
        Listen();
        var raceLine = Math.Min(1, track.LineCount - 1);
        var count = track.LineCount > 0 ? PointCount(track, raceLine) : 0;
        mapPositions = new Vector3[count + (count > 0 ? 1 : 0)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2(track.PointX(raceLine, i), track.PointY(raceLine, i));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            mapPositions[i] = new Vector3(p, RaceLineDepth);
        }

        if (count > 0)
        {
            mapPositions[^1] = mapPositions[0];
            Centre = (min + max) / 2f;
        }

        SetUpPitLane(track);
        if (count > 0)
        {
            // The pit lane may run outside the race line's bounds, and its markers with it.
            var reach = 0f;
            foreach (var p in mapPositions.Concat(pitPositions))
            {
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X - Centre.X), MathF.Abs(p.Y - Centre.Y)));
            }

            OrthographicSize = reach * FitMargin / (1f - Math.Clamp(MarkerReach, 0f, 0.5f));
        }
    }

    private void SetUpPitLane(RacingTrackService track)
    {
        var pitLine = track.LineCount - 1;
        var pitCount = pitLine >= 2 ? PointCount(track, pitLine) : 0;
        if (pitCount == 0)
        {
            pitPositions = [];
            return;
        }

        var infos = track.PitStopInfos;
        indexPitBeginning = Nearest(track, pitLine, track.PointX(0, infos.m_pitStopEntrance), track.PointY(0, infos.m_pitStopEntrance));
        indexPitEnd = Nearest(track, pitLine, track.PointX(0, infos.m_pitStopExit), track.PointY(0, infos.m_pitStopExit));
        var length = pitCount - indexPitBeginning + indexPitEnd;
        pitPositions = new Vector3[Math.Max(length, 0)];
        for (var k = 0; k < pitPositions.Length; k++)
        {
            var j = (indexPitBeginning + k) % pitCount;
            pitPositions[k] = new Vector3(track.PointX(pitLine, j), track.PointY(pitLine, j), PitLaneDepth);
        }

        nbPtsBeforePit = pitCount - indexPitBeginning;
    }

    public int MarkerCar(int marker)
    {
        if (isDailyRace && marker >= 2 && CarAtPosition is { } at)
        {
            return at(marker == 2 ? 1 : DailyTargetPosition);
        }

        if ((uint)marker >= MarkerCount)
        {
            return -1;
        }

        return MarkerCars[marker] >= 0 || ResolveMarkerCar is null ? MarkerCars[marker] : ResolveMarkerCar(marker);
    }

    public void UpdateCarPosition(int index, int car, int position, bool pitStop)
    {
        if ((uint)car >= MarkerCount)
        {
            return;
        }

        Vector3 point;
        if (!pitStop)
        {
            if (mapPositions.Length == 0)
            {
                return;
            }

            point = mapPositions[Math.Clamp(index, 0, mapPositions.Length - 1)];
        }
        else
        {
            if (pitPositions.Length == 0)
            {
                return;
            }

            var k = index - indexPitBeginning;
            if (k < 0)
            {
                k = (index + nbPtsBeforePit) % pitPositions.Length;
            }

            // A pit index past the polyline's end stays at its end.
            point = pitPositions[Math.Clamp(k, 0, pitPositions.Length - 1)];
        }

        MarkerPositions[car] = point with { Z = MarkerDepth };
        carText[car] = pitStop ? PitLabel : Label(position);
        UpdateSortingOrder();
    }

    /// <summary>The leading car on top: each numbered marker's order is how many numbered markers show a higher place number.</summary>
    public void UpdateSortingOrder()
    {
        for (var i = 0; i < MarkerCount; i++)
        {
            if (!int.TryParse(carText[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r))
            {
                continue;
            }

            var order = 0;
            for (var j = 0; j < MarkerCount; j++)
            {
                if (int.TryParse(carText[j], NumberStyles.Integer, CultureInfo.InvariantCulture, out var other) && other > r)
                {
                    order++;
                }
            }

            carOrder[i] = order;
        }
    }

    /// <summary>In a daily race, the leader's and the target place's markers show only where neither of the player's cars is.</summary>
    public void UpdatePastilleActiveStatus()
    {
        if (!isDailyRace
            || !int.TryParse(carText[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p0)
            || !int.TryParse(carText[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p1))
        {
            return;
        }

        MarkerShown[2] = p0 != 1 && p1 != 1;
        MarkerShown[3] = p0 != DailyTargetPosition && p1 != DailyTargetPosition;
    }

    // The places' labels are made once: a marker moves every race step.
    private static readonly string[] s_labels = [.. Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    private static string Label(int position) => (uint)position < (uint)s_labels.Length ? s_labels[position] : position.ToString(CultureInfo.InvariantCulture);

    public void OnMinimapClicked() => sceneCamera?.DoubleTapped(true);

    public void Destroy()
    {
        if (!m_listening)
        {
            return;
        }

        m_listening = false;
        m_events.RemoveListener<OnTopView>(HandleTopView);
        m_events.RemoveListener<OnLastMetersReached>(HandleLastMeters);
        m_events.RemoveListener<OnTurnOffGridCam>(HandleTurnOffGridCam);
    }

    private void Listen()
    {
        if (m_listening)
        {
            return;
        }

        m_listening = true;
        m_events.AddListener<OnTopView>(HandleTopView);
        m_events.AddListener<OnLastMetersReached>(HandleLastMeters);
        m_events.AddListener<OnTurnOffGridCam>(HandleTurnOffGridCam);
    }

    private static int PointCount(RacingTrackService track, int line) => track.PointCount(line);

    private static int Nearest(RacingTrackService track, int line, float x, float y) =>
        track.FindClosestPointIndex(new SimVector2(x, y), line);

    private void HandleTopView(OnTopView e) => Shown = !e.value;

    private void HandleTurnOffGridCam(OnTurnOffGridCam e) => isRace = true;

    private void HandleLastMeters(OnLastMetersReached e)
    {
        if (isRace && e.isMyCar)
        {
            MiniMapUIShown = false;
            TopViewUIShown = false;
            StopAnimCount++;
        }
    }
}
