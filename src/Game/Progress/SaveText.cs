using System.Text;

namespace Wreckway.Game.Progress;

/// <summary>
/// Makes the save text of a record in buffers kept from save to save: the XML, its UTF-8 bytes padded to
/// the cipher's block, the cipher bytes and their Base64 characters. The text is the same, character for
/// character, as <c>Helper.Encrypt(Helper.Serialize(state))</c>; once the buffers have grown to the
/// record's size a save allocates nothing.
/// </summary>
internal sealed class SaveText
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly SaveXml _xml = new();
    private byte[] _plain = new byte[4096];
    private byte[] _cipher = new byte[4096];
    private char[] _base64 = new char[8192];

    /// <summary>The save text of <paramref name="state"/> through <paramref name="cipher"/>, valid until the next call.</summary>
    public ReadOnlySpan<char> Write(SaveState state, string passPhrase, SaveCipher cipher)
        => Encrypt(_xml.TryWrite(state) ? _xml.Text : Helper.Serialize(state), passPhrase, cipher);

    /// <summary>The save text of a record's XML, valid until the next call.</summary>
    public ReadOnlySpan<char> Encrypt(ReadOnlySpan<char> xml, string passPhrase, SaveCipher cipher)
    {
        int plainLength = StrictUtf8.GetByteCount(xml);
        int paddedLength = SaveCipher.PaddedLength(plainLength);
        Grow(ref _plain, paddedLength);
        Grow(ref _cipher, paddedLength);
        StrictUtf8.GetBytes(xml, _plain);
        int cipherLength = cipher.EncryptPadded(_plain, plainLength, _cipher, passPhrase);

        int base64Length = (cipherLength + 2) / 3 * 4;
        if (_base64.Length < base64Length) _base64 = new char[Math.Max(base64Length, _base64.Length * 2)];
        Convert.TryToBase64Chars(_cipher.AsSpan(0, cipherLength), _base64, out int written);
        return _base64.AsSpan(0, written);
    }

    private static void Grow(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }
}
