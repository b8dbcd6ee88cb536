using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Wreckway.Game.Framework;
using Wreckway.Platform.Input;

namespace Wreckway.Game.Progress;

/// <summary>
/// The save text: a record as XML (standard serialiser, utf-16 declaration, indented), its UTF-8 bytes
/// encrypted with two-key Triple DES in ECB mode with PKCS#7 padding, the key being the MD5 digest of the
/// pass phrase, and the cipher bytes in standard Base64 without line breaks. The format is fixed by the
/// saves already on players' machines; it hides the record from casual editing, it does not protect it.
/// </summary>
public static class Helper
{
    private static string? hash;
    private static string? _keyPhrase;
    private static TripleDES? _cipher;
    private static ICryptoTransform? _blockEncryptor;
    private const int CipherBlock = 8;

    // Invalid bytes are an error, never silently replaced: a damaged save must not parse as another one.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly XmlReaderSettings SafeReading = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>Sets the pass phrase that <see cref="Encrypt(string)"/> and <see cref="Decrypt(string)"/> use.</summary>
    public static void SetPassPhrase(string passPhrase)
    {
        string? problem = ProgressSettings.CheckPassPhrase(passPhrase);
        if (problem is not null) throw new SettingsException("The save pass phrase " + problem);
        hash = passPhrase;
    }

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
        byte[] encrypted = CipherFor(passPhrase).EncryptEcb(StrictUtf8.GetBytes(text), PaddingMode.PKCS7);
        return Convert.ToBase64String(encrypted, Base64FormattingOptions.None);
    }

    /// <summary>
    /// The text behind a save text. Throws <see cref="FormatException"/> (not Base64),
    /// <see cref="CryptographicException"/> (wrong phrase or damaged) or <see cref="DecoderFallbackException"/> (not UTF-8).
    /// </summary>
    public static string Decrypt(string text, string passPhrase)
    {
        byte[] encrypted = Convert.FromBase64String(text);
        return StrictUtf8.GetString(CipherFor(passPhrase).DecryptEcb(encrypted, PaddingMode.PKCS7));
    }

    /// <summary>The length of <paramref name="plainLength"/> bytes with their PKCS#7 padding (1 to 8 bytes).</summary>
    internal static int PaddedLength(int plainLength) => plainLength + CipherBlock - plainLength % CipherBlock;

    /// <summary>
    /// Encrypts the first <paramref name="plainLength"/> bytes of <paramref name="plain"/> as
    /// <see cref="Encrypt(string, string)"/> does, padding them in place (the buffer holds
    /// <see cref="PaddedLength"/> bytes), into <paramref name="cipher"/>; returns the cipher's length. The
    /// padding is done here so that a cached block transform serves every save without allocating.
    /// </summary>
    internal static int EncryptPadded(byte[] plain, int plainLength, byte[] cipher, string passPhrase)
    {
        int padded = PaddedLength(plainLength);
        plain.AsSpan(plainLength, padded - plainLength).Fill((byte)(padded - plainLength));
        CipherFor(passPhrase);
        return _blockEncryptor!.TransformBlock(plain, 0, padded, cipher, 0);
    }

    private static string RequirePassPhrase()
        => hash ?? throw new InvalidOperationException("No save pass phrase has been set; the game sets it from its progress settings at start.");

    /// <summary>
    /// The 16-byte digest is a two-key key (K1, K2, then K1 again). Some crypto back ends only take 24-byte
    /// keys, so it is spelled out as K1 K2 K1: the same cipher, byte for byte.
    /// </summary>
    private static byte[] ThreeKeyForm(byte[] twoKey)
    {
        var key = new byte[24];
        twoKey.AsSpan(0, 16).CopyTo(key);
        twoKey.AsSpan(0, 8).CopyTo(key.AsSpan(16));
        return key;
    }

    // One cipher for the phrase in use: saving happens on the main thread only, and ECB keeps no state
    // between calls.
    private static TripleDES CipherFor(string passPhrase)
    {
        if (_cipher is null || !string.Equals(passPhrase, _keyPhrase, StringComparison.Ordinal))
        {
            _cipher?.Dispose();
            _blockEncryptor?.Dispose();
            _cipher = TripleDES.Create();
            _cipher.Key = ThreeKeyForm(MD5.HashData(Encoding.UTF8.GetBytes(passPhrase)));
            _keyPhrase = passPhrase;
            // ECB over whole blocks keeps nothing from one call to the next.
            _cipher.Mode = CipherMode.ECB;
            _cipher.Padding = PaddingMode.None;
            _blockEncryptor = _cipher.CreateEncryptor();
        }
        return _cipher;
    }

    // Building a serialiser is costly the first time and still not free after; one per record type.
    private static class SerializerOf<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
