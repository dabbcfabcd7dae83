using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// An id-keyed table of one kind of game-data record, filled at start-up and read everywhere.
/// Structure records are copied in and out (a read copy can be changed freely, though lists inside
/// it are still shared); class records are kept and handed out as the very objects added.
/// </summary>
public class DataModel<T>
    where T : IIdentifiableVO
{
    public const string AddExistingMessage = "Unable to add the object in model. The object already exists.";
    public const string SetMissingMessage = "Unable to set the object in model. The object does not exists.";

    // Enumerated in the order records were added, also after removals.
    protected readonly OrderedDictionary<int, T> valueObjects = [];

    public int Count => valueObjects.Count;

    /// <summary>
    /// Goes up with every change of the table (a record added, set or removed, the table cleared
    /// or filled): between two equal revisions <see cref="Get(int)"/> gives the same record for an
    /// id, so a reader asking every frame may keep what it was given until the revision moves.
    /// </summary>
    public int Revision { get; private set; }

    public virtual IReadOnlyList<T> Get() => [.. valueObjects.Values];

    public virtual List<T> GetList() => [.. valueObjects.Values];

    /// <summary>
    /// The record with that id; when there is none, the record with id 0, or the empty record
    /// (no object for class records) when the store is empty or holds no id 0 either.
    /// </summary>
    public virtual T? Get(int id)
    {
        if (valueObjects.TryGetValue(id, out var record))
        {
            return record;
        }

        return valueObjects.TryGetValue(0, out var fallback) ? fallback : default;
    }

    public virtual void Set(T record)
    {
        if (!valueObjects.ContainsKey(record.Id))
        {
            throw new InvalidOperationException(SetMissingMessage);
        }

        valueObjects[record.Id] = record;
        Revision++;
    }

    public virtual void Add(T record)
    {
        if (!valueObjects.TryAdd(record.Id, record))
        {
            throw new InvalidOperationException(AddExistingMessage);
        }

        Revision++;
    }

    public virtual bool Exists(int id) => valueObjects.ContainsKey(id);

    public virtual void Remove(int id)
    {
        if (valueObjects.TryGetValue(id, out var record))
        {
            Remove(record);
        }
    }

    /// <summary>Removes the record stored under the given record's id; its other fields are not compared.</summary>
    public virtual void Remove(T record)
    {
        valueObjects.Remove(record.Id);
        Revision++;
    }

    public virtual void Clear()
    {
        valueObjects.Clear();
        Revision++;
    }

    /// <summary>
    /// Adds records in order as data arrives from outside. A record whose id is already stored is
    /// skipped with an error line, so one bad entry does not cost the rest of the table.
    /// </summary>
    /// <returns>The number of records added.</returns>
    public int Fill(IEnumerable<T> records)
    {
        var added = 0;
        foreach (var record in records)
        {
            if (valueObjects.TryAdd(record.Id, record))
            {
                added++;
                Revision++;
            }
            else
            {
                Log.Error(AddExistingMessage + " " + typeof(T).Name + " id " + record.Id + " skipped.");
            }
        }

        return added;
    }
}
