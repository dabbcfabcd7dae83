/*
 * Checks how a Localiser finds a text, fills it in and formats numbers, and how it builds its
 * tables from a folder of JSON files. Most tests start from Make, which gives two small in-memory
 * tables; the folder tests write or read real files instead. The class has no engine base class,
 * so a test that inspects the log creates a HeadlessHost first and only then starts its capture.
 */
using Pitlane.Engine.Localisation;

namespace Pitlane.Engine.Tests.Localisation;

public class LocaliserTests
{
    /// <summary>
    /// The French table lacks Only.English, which exercises the fallback, and alone holds Broken,
    /// whose placeholder is never closed.
    /// </summary>
    private static Localiser Make()
    {
        var loc = new Localiser();
        loc.Add(new LocalisationTable("en", new Dictionary<string, string>
        {
            ["Generic.Ok"] = "OK",
            ["Generic.UpTo"] = "Up to {0}",
            ["Only.English"] = "English only",
        }));
        loc.Add(LocalisationTable.Parse("fr", """{ "Generic.Ok": "D'accord", "Generic.UpTo": "Jusqu'à {0}", "Broken": "{0" }"""));
        return loc;
    }

    [Theory]
    [InlineData("en", "Generic.Ok", "OK")]
    [InlineData("fr", "Generic.Ok", "D'accord")]
    [InlineData("fr", "Only.English", "English only")]
    [InlineData("fr", "Missing.Key", "Missing.Key")]
    [InlineData("en", "Missing.Key", "Missing.Key")]
    public void Texts_fall_back_to_English_then_to_the_key(string language, string key, string expected)
    {
        var loc = Make();
        loc.SetLanguage(language);

        Assert.Equal(expected, loc.Get(key));
    }

    [Fact]
    public void A_missing_key_is_logged_once_however_often_it_is_shown()
    {
        // A runtime of this test's own, so the log captured is the one written to.
        using var host = new Pitlane.Engine.Hosting.HeadlessHost();
        var loc = Make();
        using var log = Log.Capture();

        for (var i = 0; i < 5; i++)
        {
            loc.Get("Missing.Key");
        }

        Assert.Single(log.Entries, e => e.Message.Contains("Missing.Key", StringComparison.Ordinal));
    }

    /// <summary>
    /// French groups digits with U+202F, a narrow no-break space, written as an escape since it is
    /// hard to tell from a plain space.
    /// </summary>
    [Theory]
    [InlineData("en", 1234567, "Up to 1,234,567")]
    [InlineData("fr", 1234567, "Jusqu'à 1\u202F234\u202F567")]
    [InlineData("fr", -1500, "Jusqu'à -1\u202F500")]
    public void Format_arguments_use_the_culture_of_the_language(string language, int value, string expected)
    {
        var loc = Make();
        loc.SetLanguage(language);

        // FormatNumber has already turned the value into a string here, so the separators come
        // from it and Get only inserts the text.
        Assert.Equal(expected, loc.Get("Generic.UpTo", loc.FormatNumber(value)));
    }

    /// <summary>
    /// No decimals are shown, so the fraction is rounded: 1234567.6 ends in 568, not 567.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "0")]
    [InlineData("en", 999, "999")]
    [InlineData("en", 1000, "1,000")]
    [InlineData("fr", 1000, "1\u202F000")]
    [InlineData("fr", 1234567.6, "1\u202F234\u202F568")]
    public void N0_groups_digits_per_culture(string language, double value, string expected)
    {
        var loc = Make();
        loc.SetLanguage(language);

        Assert.Equal(expected, loc.FormatNumber(value));
    }

    [Fact]
    public void Switching_language_notifies_and_an_unknown_language_is_refused()
    {
        var loc = Make();
        var changes = new List<string>();
        loc.LanguageChanged += changes.Add;

        Assert.True(loc.SetLanguage("fr"));
        // Selecting the current language again succeeds but raises no event, and the refused "xx"
        // leaves French in place; hence a single entry in changes.
        Assert.True(loc.SetLanguage("fr"));
        Assert.False(loc.SetLanguage("xx"));

        Assert.Equal(["fr"], changes);
        Assert.Equal("fr", loc.Language);
    }

    [Fact]
    public void The_characters_of_every_table_are_listed_once_in_order()
    {
        var codepoints = Make().Codepoints();

        // The à occurs only in the French table and the brace only in patterns, so both tables are
        // read and their texts are taken raw, before any placeholder is filled.
        Assert.Contains((int)'à', codepoints);
        Assert.Contains((int)'{', codepoints);
        Assert.Equal(codepoints.Order(), codepoints);
        Assert.Equal(codepoints.Distinct().Count(), codepoints.Count);
    }

    [Fact]
    public void A_malformed_pattern_shows_unfilled_instead_of_throwing()
    {
        var loc = Make();
        loc.SetLanguage("fr");

        Assert.Equal("{0", loc.Get("Broken", 5));
    }

    [Fact]
    public void A_folder_and_its_subfolders_make_one_table_per_language_and_the_first_text_of_a_key_stays()
    {
        using var host = new Pitlane.Engine.Hosting.HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("texts-").FullName;
        try
        {
            // The file name gives the language, whatever the folder. Key B is in both English
            // files and the outer one wins; the German file is not valid JSON, so it adds no
            // language and is logged once, without stopping the rest.
            Directory.CreateDirectory(Path.Combine(folder, "Game"));
            File.WriteAllText(Path.Combine(folder, "en.json"), """{ "A": "top", "B": "top" }""");
            File.WriteAllText(Path.Combine(folder, "Game", "en.json"), """{ "B": "game", "C": "game" }""");
            File.WriteAllText(Path.Combine(folder, "Game", "fr.json"), """{ "C": "jeu" }""");
            File.WriteAllText(Path.Combine(folder, "Game", "de.json"), "{ not json");
            using var log = Log.Capture();

            var loc = Localiser.LoadFolder(folder);

            Assert.Equal(["en", "fr"], loc.Languages.Order(StringComparer.Ordinal));
            Assert.Equal(("top", "top", "game"), (loc.Get("A"), loc.Get("B"), loc.Get("C")));
            loc.SetLanguage("fr");
            Assert.Equal(("jeu", "top"), (loc.Get("C"), loc.Get("A")));
            Assert.Single(log.Entries, e => e.Message.Contains("\"B\"", StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Message.Contains("de.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Shipped_tables_have_the_same_keys_in_every_language_and_no_key_twice()
    {
        using var host = new Pitlane.Engine.Hosting.HeadlessHost();
        var folder = Path.Combine(RepoRoot(), "data", "Texts");
        using var log = Log.Capture();

        var loc = Localiser.LoadFolder(folder);

        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("already defined", StringComparison.Ordinal));
        Assert.Contains("en", loc.Languages);
        Assert.Contains("fr", loc.Languages);
        var english = loc.Table("en")!.Keys.Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted, so only the sets of keys count, not their order in the files.
        Assert.All(loc.Languages, l => Assert.Equal(english, loc.Table(l)!.Keys.Order(StringComparer.Ordinal).ToArray()));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Pitlane.slnx. Parent is null
    /// at the file system root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
    }
}
