/*
 * Builds the nearby test screen as one object tree and wires it to its DebugNearby component,
 * which does the work. Button presses call that component's request methods; its
 * PendingMatchesChanged and Logged events come back to closures set up here, which redraw the
 * pending rows and the log. The countdown slider and the id and name labels are handed over as
 * fields, for the component to write itself. DebugNearby.Open calls Build when it has no live
 * screen for the running game, then activates the result.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Race.RealTime;

namespace Pitlane.Game.DevTools;

/// <summary>Lays out the nearby test screen: who the player is, a button per request, the countdown, the pending matches and the latest log lines.</summary>
public static class DebugNearbyBuilder
{
    public const string SceneName = "DebugNearby";
    /// <summary>
    /// Below the developer console at 60 and the debug overlay at 70, so both can lie over this
    /// screen.
    /// </summary>
    public const int SortOrder = 55;
    public const int PendingRows = 4;
    public const int LogLines = 7;

    private static readonly Vector2 Top = new(0.5f, 1f);

    public static DebugNearby Build()
    {
        var canvas = UiFactory.Canvas("Debug Nearby", SortOrder);
        Objects.KeepAcrossScenes(canvas.SceneObject);
        var back = UiFactory.Image(canvas, "DebugNearby", Palette.Background);
        back.RectTransform.Stretch();
        // The component sits on the background image, not on the canvas, so Close and Open switch
        // the image and what is under it while the canvas object stays active.
        var screen = back.SceneObject.AddComponent<DebugNearby>();

        var title = ShellUi.Text(back, "Title", "DevTools.DebugNearby", 52f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(760f, 80f), new Vector2(0f, 1f));
        var close = UiFactory.Button(back, "Close", "CLOSE", Palette.Danger, Palette.Text, 30f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -36f), new Vector2(220f, 84f), new Vector2(1f, 1f));
        close.OnClick.AddListener(screen.Close);

        screen.idText = Line(back, "Id", 28f, Palette.TextMuted, -140f);
        screen.NameText = Line(back, "Name", 36f, Palette.Accent, -186f);
        screen.NameText.Bold = true;

        var target = UiFactory.InputField(back, "Player Id", "player id for NearbyRaceSelect");
        var operations = new (string Name, Action Press)[]
        {
            ("DoMatchmakingNearby", screen.TryMatchMaking),
            ("CancelMatchmakingNearby", screen.CancelMatchMaking),
            ("FindNearby", screen.FindPendingmatches),
            ("ExitNearby", screen.ExitMatch),
            ("TestGetMatch", screen.TestGetMatch),
            ("NearbyRaceSelect", () => screen.SendScriptedMessage(target.Text)),
        };
        for (var i = 0; i < operations.Length; i++)
        {
            var (name, press) = operations[i];
            var button = UiFactory.Button(back, name, name, Palette.Secondary, Palette.Text, 30f);
            // Two columns, filled left to right: i = 5 goes right at y = -250 - 2 * 104 = -458.
            // With its height of 90 it ends at -548, just above the input field at -566, so a
            // fourth row needs everything below moved down.
            button.GetComponent<RectTransform>()!.Place(Top, new Vector2(i % 2 == 0 ? -255f : 255f, -250f - (i / 2 * 104f)), new Vector2(490f, 90f), Top);
            button.OnClick.AddListener(() => press());
        }

        target.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -566f), new Vector2(1000f, 80f), Top);

        var countdown = Line(back, "Countdown Label", 28f, Palette.TextMuted, -668f);
        countdown.Text = "Matchmaking countdown";
        screen.graphicTimer = UiFactory.Slider(back, "Countdown", 0f, screen.matchMakingTimer, 0f);
        screen.graphicTimer.Interactable = false;
        screen.graphicTimer.GetComponent<RectTransform>()!.Place(Top, new Vector2(0f, -726f), new Vector2(1000f, 36f), Top);

        var pending = Line(back, "Pending Title", 34f, Palette.Text, -790f);
        pending.Text = "Pending matches";
        pending.Bold = true;
        var rows = new List<(Button Button, Label Name, Label Country, Label Skill)>();
        for (var i = 0; i < PendingRows; i++)
        {
            rows.Add(NearbyScreenBuilder.PendingRow(back, i, -850f));
        }

        screen.PendingMatchesChanged += () => NearbyScreenBuilder.ShowPending(rows, screen.pendingMatches);

        var log = UiFactory.Panel(back, "Log", Palette.Panel);
        log.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1020f, 36f + (LogLines * 44f)), new Vector2(0.5f, 0f));
        var logText = UiFactory.Label(log, "Lines", string.Empty, 26f, Palette.TextMuted, TextAlignment.LowerLeft);
        logText.RichText = false;
        logText.RectTransform.Stretch(20f, 18f, 20f, 18f);
        var lines = new Queue<string>();
        screen.Logged += line =>
        {
            // A longer line keeps its first 90 characters and gains the ellipsis; after that the
            // oldest lines drop out, so an eighth line pushes out the first.
            lines.Enqueue(line.Length > 90 ? line[..90] + "…" : line);
            while (lines.Count > LogLines)
            {
                lines.Dequeue();
            }

            logText.Text = string.Join("\n", lines);
        };

        back.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// y places the top edge of the line below the top of the parent, and the height is size + 16:
    /// the id line at -140 with size 28 ends at -184, just above the name at -186.
    /// </summary>
    private static Label Line(Component parent, string name, float size, Engine.Rendering.Color colour, float y)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, colour);
        label.Wrap = false;
        label.RichText = false;
        label.RectTransform.Place(Top, new Vector2(0f, y), new Vector2(1000f, size + 16f), Top);
        return label;
    }

}
