using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Notifications;

/// <summary>
/// Local notifications on a desktop: what is due is kept in the settings store (so it survives a
/// restart), and <see cref="ShowDue"/>, run every second by <see cref="NotificationPump"/>, shows
/// each notification whose time has come through "notify-send" when the system has it, and
/// silently nothing otherwise. The program gets its arguments as a list, never through a shell.
/// </summary>
public sealed class DesktopNotificationScheduler : INotificationPlatform
{
    public const string ScheduleKey = "NotificationSchedule";
    public const string Program = "notify-send";

    private static readonly Lazy<string?> s_programPath = new(() => FindOnPath(Program));

    /// <summary>Shows one notification (title, text); the desktop's notify-send unless a test gives another.</summary>
    public Action<string, string> Show { get; set; } = ShowWithNotifySend;

    /// <summary>The device's local time, against which the fire dates are compared.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public string Schedule(string title, string text, DateTime fireLocal, string tag)
    {
        var id = Guid.NewGuid().ToString("N");
        var entries = Load();
        entries.Add(new JsonObject
        {
            ["id"] = id,
            ["title"] = title,
            ["text"] = text,
            ["tag"] = tag,
            ["fire"] = fireLocal.ToString("s", CultureInfo.InvariantCulture),
        });
        Store(entries);
        return id;
    }

    public void Cancel(string id)
    {
        var entries = Load();
        var kept = new JsonArray(entries.Where(e => (e as JsonObject)?["id"]?.GetValue<string>() != id).Select(e => e!.DeepClone()).ToArray());
        if (kept.Count != entries.Count)
        {
            Store(kept);
        }
    }

    /// <summary>The notifications not shown yet, in scheduling order.</summary>
    public IReadOnlyList<(string Id, string Title, DateTime Fire)> Pending() =>
        Load().OfType<JsonObject>().Select(e => (Text(e, "id"), Text(e, "title"), Fire(e))).ToList();

    /// <summary>Shows and forgets every notification whose time has come.</summary>
    public int ShowDue()
    {
        var entries = Load();
        var now = LocalNow();
        var due = entries.OfType<JsonObject>().Where(e => Fire(e) <= now).ToList();
        if (due.Count == 0)
        {
            return 0;
        }

        foreach (var entry in due)
        {
            Show(Text(entry, "title"), Text(entry, "text"));
        }

        Store(new JsonArray(entries.OfType<JsonObject>().Where(e => !due.Contains(e)).Select(e => e.DeepClone()).ToArray()));
        return due.Count;
    }

    private static JsonArray Load()
    {
        var text = Settings.GetString(ScheduleKey, "[]");
        try
        {
            return JsonNode.Parse(text) as JsonArray ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            BackendEnvironment.Log.Error("The notification schedule could not be read; it starts empty");
            return [];
        }
    }

    private static void Store(JsonArray entries)
    {
        Settings.SetString(ScheduleKey, entries.ToJsonString());
        Settings.Save();
    }

    private static string Text(JsonObject entry, string key) => KeyedData.Text(entry, key) ?? "";

    private static DateTime Fire(JsonObject entry) =>
        DateTime.TryParseExact(Text(entry, "fire"), "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var fire) ? fire : DateTime.MinValue;

    private static void ShowWithNotifySend(string title, string text)
    {
        if (s_programPath.Value is not { } path)
        {
            return;
        }

        try
        {
            using var process = Process.Start(StartInfo(path, title, text));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            BackendEnvironment.Log.Warning("Notification not shown: " + e.Message);
        }
    }

    /// <summary>The program and its arguments, one list entry each: no shell ever parses the texts.</summary>
    internal static ProcessStartInfo StartInfo(string path, string title, string text)
    {
        var start = new ProcessStartInfo(path) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add("--app-name=Pitlane");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        return start;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
