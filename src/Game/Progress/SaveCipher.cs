using System.Security.Cryptography;
using System.Text;

namespace Wreckway.Game.Progress;

/// <summary>
/// The save cipher for one pass phrase at a time: two-key Triple DES in ECB mode, the key being the MD5
/// digest of the phrase. Building the cipher is the costly part, so it is kept until the phrase changes.
/// Each engine has one (with the pass phrase the game set), and so does each save writer.
/// </summary>
public sealed class SaveCipher : IDisposable
{
    private const int CipherBlock = 8;
    private string? _keyPhrase;
    private TripleDES? _cipher;
    private ICryptoTransform? _blockEncryptor;

    /// <summary>The phrase the game set for its saves; null until it did.</summary>
    public string? PassPhrase { get; set; }

    public byte[] Encrypt(byte[] plain, string passPhrase) => For(passPhrase).EncryptEcb(plain, PaddingMode.PKCS7);

    public byte[] Decrypt(byte[] encrypted, string passPhrase) => For(passPhrase).DecryptEcb(encrypted, PaddingMode.PKCS7);

    /// <summary>The length of <paramref name="plainLength"/> bytes with their PKCS#7 padding (1 to 8 bytes).</summary>
    public static int PaddedLength(int plainLength) => plainLength + CipherBlock - plainLength % CipherBlock;

    /// <summary>
    /// Encrypts the first <paramref name="plainLength"/> bytes of <paramref name="plain"/> as
    /// <see cref="Encrypt"/> does, padding them in place (the buffer holds <see cref="PaddedLength"/>
    /// bytes), into <paramref name="cipher"/>; returns the cipher's length. The padding is done here so
    /// that the kept block transform serves every save without allocating.
    /// </summary>
    public int EncryptPadded(byte[] plain, int plainLength, byte[] cipher, string passPhrase)
    {
        int padded = PaddedLength(plainLength);
        plain.AsSpan(plainLength, padded - plainLength).Fill((byte)(padded - plainLength));
        For(passPhrase);
        return _blockEncryptor!.TransformBlock(plain, 0, padded, cipher, 0);
    }

    public void Dispose()
    {
        _blockEncryptor?.Dispose();
        _cipher?.Dispose();
        _blockEncryptor = null;
        _cipher = null;
        _keyPhrase = null;
    }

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

    // ECB keeps no state between calls, so one cipher serves every save with the same phrase.
    private TripleDES For(string passPhrase)
    {
        if (_cipher is null || !string.Equals(passPhrase, _keyPhrase, StringComparison.Ordinal))
        {
            Dispose();
            _cipher = TripleDES.Create();
            _cipher.Key = ThreeKeyForm(MD5.HashData(Encoding.UTF8.GetBytes(passPhrase)));
            _keyPhrase = passPhrase;
            _cipher.Mode = CipherMode.ECB;
            _cipher.Padding = PaddingMode.None;
            _blockEncryptor = _cipher.CreateEncryptor();
        }
        return _cipher;
    }
}
