/*
 * Turns analytics calls into JSON lines and appends them to a file from one background thread. The
 * public calls build the line on the caller's thread and queue it through Enqueue; Work copies the
 * queue, lets TryWrite rotate and append without holding the lock, then takes the written records
 * off. The queue, flags and counters are shared between threads and guarded by _gate, whose pulses
 * announce new records, finished tries, a flush and the stop. Dispose should come last, as it
 * gives the waiting records their final try.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pitlane.Engine;

namespace Pitlane.Game.Backend.Analytics;

/// <summary>
/// The analytics of this build: one JSON line per record (UTC time, name, parameters) in
/// "analytics.jsonl" in the data folder, readable by the user only. Writing happens on a worker
/// thread so a slow disk never holds a frame; records wait in memory (at most
/// <see cref="MaxWaiting"/>, the oldest dropped first) while the file cannot be written, and a
/// failure is logged once until a write succeeds again. At <see cref="RotateBytes"/> the file
/// moves to "analytics.1.jsonl" and older ones shift, keeping <see cref="KeptFiles"/>.
/// </summary>
public sealed class AnalyticsFile : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long RotateBytes = 5L * 1024 * 1024;
    public const int KeptFiles = 3;
    public const int MaxWaiting = 1000;

    // Parameters whose names look like these never reach the file, whatever a caller passes.
    private static readonly string[] SecretNames = ["token", "password", "passwd", "secret", "device_id", "deviceid", "credential"];

    private readonly string _folder;
    private readonly Logger _log;
    private readonly Func<DateTime> _utcNow;
    private readonly long _rotateBytes;
    /// <summary>
    /// A record stays here while its batch is being written, so a failed write needs nothing put
    /// back.
    /// </summary>
    private readonly Queue<string> _waiting = new();
    private readonly object _gate = new();
    private readonly Thread _worker;
    private bool _stopping;
    private bool _writing;
    private bool _failureLogged;
    private bool _lastFailed;
    /// <summary>
    /// Counts finished tries, good or bad; Flush compares it with an earlier value to tell a new
    /// failure from an old one.
    /// </summary>
    private int _attempts;
    private int _dropped;

    public AnalyticsFile(string folder, Func<DateTime>? utcNow = null, long rotateBytes = RotateBytes, Logger? log = null)
    {
        _folder = folder;
        // The worker thread has no runtime of its own: it writes to the log of the one that made it.
        _log = log ?? Log.Current;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _rotateBytes = rotateBytes;
        _worker = new Thread(Work) { IsBackground = true, Name = "Analytics file" };
        // Started last, because the worker reads the fields set above.
        _worker.Start();
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>Records dropped because too many were waiting.</summary>
    public int Dropped
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) => Enqueue(name, parameters);

    public void SetUserAttributes(IReadOnlyList<KeyValuePair<string, object>> attributes) => Enqueue("user_attributes", attributes);

    public void SetUserId(string userId) => Enqueue("user_id", [new("user_id", userId)]);

    public void SetCurrentState(string state) => Enqueue("state", [new("state", state)]);

    public void TrackScreenView(string screenName) => Enqueue("screen_view", [new("screen_name", screenName)]);

    /// <summary>
    /// Has the worker try the waiting records now and waits until they are written (true) or a
    /// try has failed (false).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        // Uses the real clock rather than _utcNow: an injected clock that stands still would never
        // reach the deadline.
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var start = _attempts;
            // Wakes a worker that is resting after a failed write; without this it would sleep
            // until the next record or the stop.
            Monitor.PulseAll(_gate);
            while (_waiting.Count > 0 || _writing)
            {
                var left = until - DateTime.UtcNow;
                // A failure from before this call does not count. With _attempts at 4 on entry,
                // only a try that raises it to 5 or more and fails ends the wait early.
                if ((_attempts > start && _lastFailed) || left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        // The worker tries once more to write what is waiting before it ends; the time limit keeps
        // a stuck disk from holding up the exit.
        _worker.Join(TimeSpan.FromSeconds(2));
    }

    internal static string Line(DateTime utc, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        var buffer = new MemoryStream();
        // The writer buffers, so it has to be disposed before the bytes are read, or the line
        // would come out incomplete.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            // Null parameters still give an empty "parameters" object, so each line has the same
            // three fields.
            foreach (var (key, value) in parameters ?? [])
            {
                if (IsSecret(key))
                {
                    continue;
                }

                WriteValue(json, key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static bool IsSecret(string name)
    {
        var lower = name.ToLowerInvariant();
        // Matches any part of the name, ignoring case: "AccountToken" becomes "accounttoken",
        // contains "token" and is left out.
        return SecretNames.Any(lower.Contains);
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(key);
                break;
            case bool b:
                json.WriteBoolean(key, b);
                break;
            case int or long or short or byte:
                json.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float or double or decimal:
                var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(number))
                {
                    json.WriteNumber(key, number);
                }
                else
                {
                    // JSON has no NaN or infinity and the writer throws on them, so they are
                    // written as text.
                    json.WriteString(key, number.ToString(CultureInfo.InvariantCulture));
                }

                break;
            default:
                json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Enqueue(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        // Formatted before taking the lock, so the gate is held only for the queue change.
        var line = Line(_utcNow(), name, parameters);
        lock (_gate)
        {
            if (_waiting.Count >= MaxWaiting)
            {
                _waiting.Dequeue();
                _dropped++;
            }

            _waiting.Enqueue(line);
            Monitor.PulseAll(_gate);
        }
    }

    private void Work()
    {
        var batch = new List<string>();
        while (true)
        {
            lock (_gate)
            {
                // Checked in a loop because a pulse may be meant for Flush. A stop with records
                // still waiting falls through to one last write.
                while (_waiting.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_waiting.Count == 0)
                {
                    return;
                }

                // Copies without removing, so the lock can be released during the slow write while
                // callers go on queueing.
                batch.AddRange(_waiting);
                _writing = true;
            }

            var written = TryWrite(batch);
            lock (_gate)
            {
                if (written)
                {
                    for (var i = 0; i < batch.Count && _waiting.Count > 0; i++)
                    {
                        _waiting.Dequeue();
                    }

                    _failureLogged = false;
                }

                _writing = false;
                _attempts++;
                _lastFailed = !written;
                Monitor.PulseAll(_gate);
                if (!written)
                {
                    // The records stay; the next record (or the stop) tries again.
                    if (_stopping)
                    {
                        return;
                    }

                    // Rests until a pulse instead of retrying at once, which would spin on a full
                    // or locked disk. The next round copies the whole queue afresh, including
                    // records that arrived meanwhile.
                    Monitor.Wait(_gate);
                }
            }

            batch.Clear();
        }
    }

    private bool TryWrite(List<string> lines)
    {
        try
        {
            // Repeated for each batch, so a folder deleted during the run is made again.
            Directory.CreateDirectory(_folder);
            RotateIfFull();
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                // What the player did is theirs: no other account on the machine reads it.
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            // Both are disposed inside the try, so an error while flushing the last bytes also
            // counts as a failed write.
            using (var stream = new FileStream(FilePath, options))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                foreach (var line in lines)
                {
                    writer.Write(line);
                    writer.Write('\n');
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_gate)
            {
                first = !_failureLogged;
                _failureLogged = true;
            }

            // Logs outside the lock, and only for the first failure in a row; Work clears the flag
            // after a success.
            if (first)
            {
                _log.Warning("Analytics cannot be written to " + FilePath + " (" + e.Message + "); records wait in memory.");
            }

            return false;
        }
    }

    private void RotateIfFull()
    {
        var current = new FileInfo(FilePath);
        // Size is checked only before a batch, so a file can grow past the limit by the batch that
        // crosses it.
        if (!current.Exists || current.Length < _rotateBytes)
        {
            return;
        }

        File.Delete(Rotated(KeptFiles));
        // Goes from the highest number down, as File.Move throws when the target exists. With
        // three kept, 3 is deleted, 2 becomes 3, 1 becomes 2, and the current file then becomes 1.
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists(Rotated(i)))
            {
                File.Move(Rotated(i), Rotated(i + 1));
            }
        }

        File.Move(FilePath, Rotated(1));
    }

    internal string Rotated(int index) => Path.Combine(_folder, "analytics." + index.ToString(CultureInfo.InvariantCulture) + ".jsonl");
}
