using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Pitlane.Engine.Localisation;

namespace Pitlane.Game.Cards;

/// <summary>
/// A card's description in the player's language. The catalogue sends every description in English,
/// written in a few sentence forms; each form is a "CardText." text of the English table with {0}, {1}
/// where the card's own values stand. A description is read back against those forms and, when one
/// fits, shown as the same form in the current language with its values put in: a car category or a
/// card name becomes its own text in that language, anything else stays as written. A description no
/// form fits is shown as the catalogue wrote it.
/// </summary>
public static class CardDescription
{
    public const string KeyPrefix = "CardText.";

    private const string CategoryPrefix = "CarCategory.";

    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.CultureInvariant);

    // The forms and the category names are read from the English table once per table; tests and the
    // language switch reuse them.
    private static readonly ConditionalWeakTable<LocalisationTable, Reading> Readings = new();

    public static string Shown(string? english) => Shown(english, Localiser.Current);

    public static string Shown(string? english, Localiser texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (string.IsNullOrEmpty(english) || texts.Table(Localiser.FallbackLanguage) is not { } source)
        {
            return english ?? string.Empty;
        }

        var reading = Readings.GetValue(source, Read);
        foreach (var form in reading.Forms)
        {
            var match = form.Pattern.Match(english);
            if (!match.Success)
            {
                continue;
            }

            var values = new object?[form.Slots];
            for (var slot = 0; slot < form.Slots; slot++)
            {
                var group = match.Groups["v" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                values[slot] = group.Success ? ValueIn(group.Value, reading.Categories, texts) : string.Empty;
            }

            return texts.Get(form.Key, values);
        }

        return english;
    }

    // A category is written by its English name ("GT Prototype") and a card by its name as it reads in English.
    private static string ValueIn(string value, IReadOnlyDictionary<string, string> categories, Localiser texts)
    {
        if (categories.TryGetValue(value, out var key))
        {
            return texts.Get(key);
        }

        var nameKey = "ItemType." + value.ToUpperInvariant();
        return texts.Has(nameKey) ? texts.Get(nameKey) : value;
    }

    private static Reading Read(LocalisationTable english)
    {
        var forms = new List<Form>();
        var categories = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in english.Keys.Order(StringComparer.Ordinal))
        {
            if (!english.TryGet(key, out var text) || string.IsNullOrEmpty(text))
            {
                continue;
            }

            if (key.StartsWith(KeyPrefix, StringComparison.Ordinal))
            {
                forms.Add(FormOf(key, text));
            }
            else if (key.StartsWith(CategoryPrefix, StringComparison.Ordinal))
            {
                categories.TryAdd(text, key);
            }
        }

        return new Reading([.. forms], categories);
    }

    private static Form FormOf(string key, string text)
    {
        var pattern = new StringBuilder("^");
        var slots = 0;
        var seen = new HashSet<int>();
        var at = 0;
        foreach (Match placeholder in Placeholder.Matches(text))
        {
            pattern.Append(Regex.Escape(text[at..placeholder.Index]));
            var slot = int.Parse(placeholder.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // A value written twice must read the same both times.
            pattern.Append(seen.Add(slot) ? $"(?<v{slot}>.+?)" : $@"\k<v{slot}>");
            slots = Math.Max(slots, slot + 1);
            at = placeholder.Index + placeholder.Length;
        }

        pattern.Append(Regex.Escape(text[at..])).Append('$');
        return new Form(key, new Regex(pattern.ToString(), RegexOptions.CultureInvariant), slots);
    }

    private sealed record Form(string Key, Regex Pattern, int Slots);

    private sealed record Reading(Form[] Forms, IReadOnlyDictionary<string, string> Categories);
}
