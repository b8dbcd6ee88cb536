/*
 * Checks where the save pass phrase comes from: the settings file in an assets folder, unless an
 * environment lookup returns a value. The lookup is a function handed to ProgressSettings.Load, so
 * each test decides what the environment holds without setting real variables. Bad input must end
 * in a SettingsException whose message names the source at fault.
 */
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;

namespace Wreckway.Game.Tests.Progress;

public class ProgressSettingsTests
{
    [Fact]
    public void The_shipped_settings_hold_a_usable_phrase_and_the_environment_overrides_it()
    {
        var shipped = ProgressSettings.Load(GameServices.DefaultAssetsFolder, _ => null);
        Assert.Equal(ProgressSettings.PassPhraseLength, shipped.SavePassPhrase.Length);
        Assert.Contains(ProgressSettings.FileName, shipped.PassPhraseSource);

        // The replacement is itself 17 characters long, so it passes the length check and only the
        // choice of source is tested.
        var overridden = ProgressSettings.Load(GameServices.DefaultAssetsFolder,
            name => name == ProgressSettings.PassPhraseVariable ? "Env-Phrase-17-chr" : null);
        Assert.Equal("Env-Phrase-17-chr", overridden.SavePassPhrase);
        Assert.Contains(ProgressSettings.PassPhraseVariable, overridden.PassPhraseSource);
    }

    /// <summary>
    /// The last two phrases are exactly 17 characters long, so they pass the length check and can
    /// fail only on the é and the tab.
    /// </summary>
    public static TheoryData<string, string> BadPhrases => new()
    {
        { "too-short", "exactly 17" },
        { "this phrase is far too long", "exactly 17" },
        { "Seventeen-chars-é", "printable ASCII" },
        { "tab\tinside-17char", "printable ASCII" },
    };

    [Theory]
    [MemberData(nameof(BadPhrases))]
    public void A_phrase_that_is_not_17_ascii_characters_is_refused_without_showing_it(string phrase, string says)
    {
        var error = Assert.Throws<SettingsException>(() => ProgressSettings.Load(GameServices.DefaultAssetsFolder,
            name => name == ProgressSettings.PassPhraseVariable ? phrase : null));

        Assert.Contains(says, error.Message);
        Assert.Contains(ProgressSettings.PassPhraseVariable, error.Message);
        // The phrase is a secret, so the message names the variable but must not repeat its value.
        Assert.DoesNotContain(phrase, error.Message);
    }

    [Fact]
    public void A_missing_or_broken_settings_file_is_named_in_the_error()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var missing = Assert.Throws<SettingsException>(() => ProgressSettings.Load(folder, _ => null));
            Assert.Contains(ProgressSettings.FileName, missing.Message);

            // This is valid JSON with a number where text belongs, so the error must name the
            // field.
            File.WriteAllText(Path.Combine(folder, ProgressSettings.FileName), "{\"savePassPhrase\": 17}");
            var wrongType = Assert.Throws<SettingsException>(() => ProgressSettings.Load(folder, _ => null));
            Assert.Contains(ProgressSettings.PassPhraseField, wrongType.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
