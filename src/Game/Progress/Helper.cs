using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;

namespace Wreckway.Game.Progress;

/// <summary>
/// The save text: a record as XML (standard serialiser, utf-16 declaration, indented), its UTF-8 bytes
/// encrypted with two-key Triple DES in ECB mode with PKCS#7 padding, the key being the MD5 digest of the
/// pass phrase, and the cipher bytes in standard Base64 without line breaks. The format is fixed by the
/// saves already on players' machines; it hides the record from casual editing, it does not protect it.
/// The pass phrase set at start and the kept cipher belong to the engine running on the thread.
/// </summary>
public static class Helper
{
    // Invalid bytes are an error, never silently replaced: a damaged save must not parse as another one.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly XmlReaderSettings SafeReading = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// Sets the pass phrase that <see cref="Encrypt(string)"/> and <see cref="Decrypt(string)"/> use on the
    /// engine running on this thread (each engine keeps its own).
    /// </summary>
    public static void SetPassPhrase(string passPhrase)
    {
        string? problem = ProgressSettings.CheckPassPhrase(passPhrase);
        if (problem is not null) throw new SettingsException("The save pass phrase " + problem);
        CipherOf(CurrentEngine()).PassPhrase = passPhrase;
    }

    /// <summary>The save cipher of <paramref name="engine"/>, with the pass phrase set for it.</summary>
    public static SaveCipher CipherOf(Engine engine) => engine.StateOf<SaveCipher>();

    public static string Serialize<T>(T value)
    {
        var serializer = SerializerOf<T>.Instance;
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        serializer.Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>A new T from XML text. Throws <see cref="InvalidOperationException"/> on text that is not one.</summary>
    public static T Deserialize<T>(string text)
    {
        var serializer = SerializerOf<T>.Instance;
        using var reader = XmlReader.Create(new StringReader(text), SafeReading);
        var value = (T)(serializer.Deserialize(reader) ?? throw new InvalidOperationException("The XML text holds no " + typeof(T).Name + "."));
        if (value is SaveState record) record.AfterXmlRead();
        return value;
    }

    public static string Encrypt(string text) => Encrypt(text, RequirePassPhrase());

    public static string Decrypt(string text) => Decrypt(text, RequirePassPhrase());

    public static string Encrypt(string text, string passPhrase)
    {
        byte[] encrypted = WithCipher(c => c.Encrypt(StrictUtf8.GetBytes(text), passPhrase));
        return Convert.ToBase64String(encrypted, Base64FormattingOptions.None);
    }

    /// <summary>
    /// The text behind a save text. Throws <see cref="FormatException"/> (not Base64),
    /// <see cref="CryptographicException"/> (wrong phrase or damaged) or <see cref="DecoderFallbackException"/> (not UTF-8).
    /// </summary>
    public static string Decrypt(string text, string passPhrase)
    {
        byte[] encrypted = Convert.FromBase64String(text);
        return StrictUtf8.GetString(WithCipher(c => c.Decrypt(encrypted, passPhrase)));
    }

    // The running engine's cipher is kept from call to call; without an engine a cipher is made for the call.
    private static byte[] WithCipher(Func<SaveCipher, byte[]> use)
    {
        if (Engine.Current is { } engine) return use(CipherOf(engine));
        using var cipher = new SaveCipher();
        return use(cipher);
    }

    private static Engine CurrentEngine()
        => Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread: the save pass phrase belongs to an engine.");

    private static string RequirePassPhrase()
        => (Engine.Current is { } engine ? CipherOf(engine).PassPhrase : null)
           ?? throw new InvalidOperationException("No save pass phrase has been set; the game sets it from its progress settings at start.");

    // Building a serialiser is costly the first time and still not free after; one per record type.
    private static class SerializerOf<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
