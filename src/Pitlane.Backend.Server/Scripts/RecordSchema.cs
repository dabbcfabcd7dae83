/*
 * Collects, through chained calls that change and return the same instance, what a JSON record may
 * hold, and then tests records against it. Check walks the record's members, then looks for
 * missing ones, then runs the whole-record rules, and returns the text of the first problem or
 * null when the record fits. Nothing is locked, so a schema shared between threads must be fully
 * built before it is used.
 */
using System.Text.Json.Nodes;

namespace Pitlane.Backend.Server.Scripts;

/// <summary>The members a keyed record may have; anything else is refused.</summary>
public sealed class RecordSchema
{
    private readonly Dictionary<string, (ValueRule Rule, bool Required)> _members = new(StringComparer.Ordinal);
    private ValueRule? _anyMember;
    private int _maxMembers = int.MaxValue;
    private readonly List<Func<JsonObject, string, string?>> _rules = [];

    /// <summary>
    /// Builds a new instance on each read, so members chained onto it cannot leak into another
    /// schema.
    /// </summary>
    public static RecordSchema Empty => new();

    public IReadOnlyCollection<string> Members => _members.Keys;

    public RecordSchema Required(string key, ValueRule rule)
    {
        // Naming a key again replaces its earlier rule and whether it is required.
        _members[key] = (rule, true);
        return this;
    }

    public RecordSchema Optional(string key, ValueRule rule)
    {
        _members[key] = (rule, false);
        return this;
    }

    /// <summary>Members of any name, each checked by the rule (records keyed by the game's own names).</summary>
    public RecordSchema AnyMembers(ValueRule rule, int maxMembers)
    {
        _anyMember = rule;
        _maxMembers = maxMembers;
        return this;
    }

    /// <summary>A rule over the whole record (members that depend on each other), checked after the members.</summary>
    public RecordSchema Rule(Func<JsonObject, string, string?> rule)
    {
        _rules.Add(rule);
        return this;
    }

    public string? Check(JsonObject record, string path)
    {
        // The limit counts named members too, not just those admitted by AnyMembers.
        if (record.Count > _maxMembers) return $"{path}: more than {_maxMembers} members";
        foreach (var (key, value) in record)
        {
            var memberPath = path.Length == 0 ? key : $"{path}.{key}";
            // A named member's own rule wins over the any-member rule.
            if (_members.TryGetValue(key, out var member))
            {
                if (member.Rule.Check(value, memberPath) is string error) return error;
            }
            else if (_anyMember is not null)
            {
                if (key.Length == 0 || key.Length > ValueRule.DefaultTextLength || key.Any(char.IsControl)) return $"{memberPath}: bad member name";
                if (_anyMember.Check(value, memberPath) is string error) return error;
            }
            else return $"{memberPath}: unknown member";
        }
        // A required member sent as JSON null counts as present here; its rule has already judged
        // the null.
        foreach (var (key, member) in _members)
        {
            if (member.Required && !record.ContainsKey(key)) return $"{(path.Length == 0 ? key : $"{path}.{key}")}: missing";
        }
        foreach (var rule in _rules)
        {
            if (rule(record, path) is string error) return error;
        }
        return null;
    }
}
