/*
 * Guards against onboarding texts missing from the shipped language files. Keys gathers what to
 * look for, partly from a fixed list and partly from the tips of PostTutorialManager, and the
 * theory looks each key up in the English and French tables that All merges.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Onboarding;

public sealed class OnboardingTextsTests
{
    // Every table of the language, as the game merges them.
    private static Dictionary<string, string> All(string language)
    {
        var texts = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories))
        {
            foreach (var (key, value) in (JsonObject)JsonNode.Parse(File.ReadAllText(file))!)
            {
                // When two files hold the same key, the first one read wins. A JSON null becomes
                // an empty string, so it fails the theory's whitespace check instead of throwing
                // here.
                texts.TryAdd(key, value?.GetValue<string>() ?? string.Empty);
            }
        }

        return texts;
    }

    public static TheoryData<string> Keys()
    {
        var keys = new TheoryData<string>
        {
            RacingCrewHint.TextKey,
            "Tutorial.Hint_Tap",
            "Tutorial.Hint_Slide",
            "Tutorial.Hint_Zoom",
            "Tutorial.Hint_Equip",
            "Onboarding.Bench_Tab",
            "Onboarding.Bench_Speech",
        };
        // Taking the keys from the tips themselves means a newly added tip is checked without
        // editing this method.
        foreach (var tip in PostTutorialManager.Tips.Values)
        {
            keys.Add(tip.Key);
        }

        return keys;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_onboarding_text_is_written_in_english_and_french(string key)
    {
        foreach (var language in new[] { "en", "fr" })
        {
            Assert.True(All(language).TryGetValue(key, out var text), key + " in " + language);
            Assert.False(string.IsNullOrWhiteSpace(text));
        }
    }
}
