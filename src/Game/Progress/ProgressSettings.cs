using System.Security.Cryptography;
using System.Text;
using Wreckway.Game.Data;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;

namespace Wreckway.Game.Progress;

/// <summary>
/// Settings of the saved progress. The pass phrase of the save text comes from the environment variable
/// <see cref="PassPhraseVariable"/> when it is set, else from <c>assets/progress.json</c>. A save text can
/// only be read with the phrase that wrote it, so changing it starts every player afresh.
/// </summary>
public sealed class ProgressSettings
{
    public const string FileName = "progress.json";
    public const string PassPhraseField = "savePassPhrase";
    public const string PassPhraseVariable = "WRECKWAY_SAVE_PASSPHRASE";
    public const int PassPhraseLength = 17;

    private ProgressSettings(string passPhrase, string source)
    {
        SavePassPhrase = passPhrase;
        PassPhraseSource = source;
    }

    /// <summary>The phrase the save key is derived from. Never log or show it.</summary>
    public string SavePassPhrase { get; }

    /// <summary>Where the phrase came from, for messages.</summary>
    public string PassPhraseSource { get; }

    /// <summary>Reads the settings file in <paramref name="assetsFolder"/>, then applies the environment.</summary>
    public static ProgressSettings Load(string assetsFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? fromEnvironment = environment(PassPhraseVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return FromPassPhrase(fromEnvironment, "the environment variable " + PassPhraseVariable);

        ProgressFile file;
        try
        {
            file = DataFiles.Read<ProgressFile>(assetsFolder, FileName);
        }
        catch (GameDataException e)
        {
            throw new SettingsException($"{e.Message} (the progress settings; {PassPhraseField} must be a string of {PassPhraseLength} ASCII characters)", e);
        }
        return FromPassPhrase(file.savePassPhrase, $"assets/{FileName} (field \"{PassPhraseField}\")");
    }

    /// <summary>assets/progress.json as the designer writes it.</summary>
    public sealed class ProgressFile
    {
        public string savePassPhrase = "";
    }

    /// <summary>Checks a phrase; <paramref name="source"/> names where it came from in the error.</summary>
    public static ProgressSettings FromPassPhrase(string passPhrase, string source)
    {
        string? problem = CheckPassPhrase(passPhrase);
        if (problem is not null) throw new SettingsException($"The save pass phrase from {source} {problem}");
        return new ProgressSettings(passPhrase, source);
    }

    /// <summary>Why a phrase cannot be used, or null when it can.</summary>
    public static string? CheckPassPhrase(string passPhrase)
    {
        if (passPhrase.Length != PassPhraseLength)
            return $"must be exactly {PassPhraseLength} ASCII characters; it has {passPhrase.Length}.";
        foreach (char c in passPhrase)
            if (c < 0x20 || c > 0x7E) return $"must be exactly {PassPhraseLength} printable ASCII characters; it holds another character.";
        // A phrase whose digest makes a degenerate Triple DES key would be refused by the cipher later on.
        if (TripleDES.IsWeakKey(MD5.HashData(Encoding.UTF8.GetBytes(passPhrase))))
            return "gives a weak cipher key; choose another.";
        return null;
    }
}
