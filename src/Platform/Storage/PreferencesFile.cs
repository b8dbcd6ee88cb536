/*
 * Turns string values and a generation number into one JSON file and back, with a checksum that
 * ties them together. Writing goes through Writer, whose buffers and hash live from call to call;
 * the static Write wraps a short-lived one and sorts the keys for it. Reading parses the JSON,
 * rebuilds the dictionary and computes the checksum afresh from the decoded values. The hashing is
 * therefore coded twice, once over reused buffers and once for reading, and both must feed the
 * same bytes in the same order or intact files are refused.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Wreckway.Platform.Input;

namespace Wreckway.Platform.Storage;

/// <summary>
/// The preferences file: UTF-8 JSON that any tool can read,
/// <c>{"format":1,"generation":N,"values":{"key":"value",...},"checksum":"sha256:..."}</c>.
/// The checksum is SHA-256 over the generation and the values, keys in ordinal order, each string as its
/// UTF-8 byte count (4 bytes, little endian) followed by its bytes. The generation grows by one with every
/// write, so of several good files the newest one wins.
/// </summary>
public static class PreferencesFile
{
    /// <summary>
    /// TryRead accepts no other number, so raising this makes it refuse files already on disk
    /// unless it learns to read them too.
    /// </summary>
    public const int Format = 1;
    private const string ChecksumPrefix = "sha256:";
    /// <summary>
    /// Throws on a lone surrogate or a bad byte instead of putting in a replacement character,
    /// which would let different texts hash alike.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The file is data, never HTML: escaping only what JSON requires keeps Base64 values ('+', '/') as they are.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// A default instance has null Values; that is what TryRead hands out when it returns false.
    /// </summary>
    public readonly record struct Contents(long Generation, Dictionary<string, string> Values);

    /// <summary>
    /// Sorts the keys itself, so any dictionary will do. The result is a copy, independent of the
    /// writer disposed here.
    /// </summary>
    public static byte[] Write(long generation, IReadOnlyDictionary<string, string> values)
    {
        var keys = SortedKeys(values);
        var entries = new List<KeyValuePair<string, ReadOnlyMemory<char>>>(keys.Length);
        foreach (var key in keys) entries.Add(new(key, values[key].AsMemory()));
        using var writer = new Writer();
        return writer.Write(generation, entries).ToArray();
    }

    /// <summary>
    /// Writes files again and again into the same buffers, so that a store persisting after every change
    /// allocates nothing once its buffers have grown to the file's size.
    /// </summary>
    public sealed class Writer : IDisposable
    {
        /// <summary>
        /// Every call to Write changes these fields, so calls on one instance must not overlap.
        /// </summary>
        private readonly ArrayBufferWriter<byte> _buffer = new(1024);
        private readonly Utf8JsonWriter _json;
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private byte[] _scratch = new byte[256];

        public Writer() => _json = new Utf8JsonWriter(_buffer, WriterOptions);

        /// <summary>The file's bytes, valid until the next call. <paramref name="sortedValues"/> are in ordinal key order.</summary>
        public ReadOnlySpan<byte> Write(long generation, IReadOnlyList<KeyValuePair<string, ReadOnlyMemory<char>>> sortedValues)
        {
            // Keeps the grown array and only sets the written count back to zero; the JSON writer
            // must be reset as well before it can start a second document.
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            _json.WriteStartObject();
            _json.WriteNumber("format", Format);
            _json.WriteNumber("generation", generation);
            _json.WriteStartObject("values");
            // The order is taken as given and not checked. TryRead sorts before hashing, so a list
            // in any other order yields a file whose checksum does not match.
            for (int i = 0; i < sortedValues.Count; i++) _json.WriteString(sortedValues[i].Key, sortedValues[i].Value.Span);
            _json.WriteEndObject();
            // 7 characters of prefix and 64 hex digits, two for each of the digest's 32 bytes: 71
            // in all.
            Span<char> checksum = stackalloc char[ChecksumPrefix.Length + 64];
            _json.WriteString("checksum", Checksum(generation, sortedValues, checksum));
            _json.WriteEndObject();
            // The JSON writer holds back its last bytes until flushed; without this the span would
            // miss the end of the file.
            _json.Flush();
            return _buffer.WrittenSpan;
        }

        private ReadOnlySpan<char> Checksum(long generation, IReadOnlyList<KeyValuePair<string, ReadOnlyMemory<char>>> sortedValues, Span<char> text)
        {
            Span<byte> number = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(number, generation);
            _hash.AppendData(number);
            for (int i = 0; i < sortedValues.Count; i++)
            {
                AppendString(sortedValues[i].Key);
                AppendString(sortedValues[i].Value.Span);
            }
            Span<byte> digest = stackalloc byte[32];
            // Resetting leaves the hash empty for the next file.
            _hash.GetHashAndReset(digest);
            ChecksumPrefix.AsSpan().CopyTo(text);
            Convert.TryToHexStringLower(digest, text[ChecksumPrefix.Length..], out int written);
            return text[..(ChecksumPrefix.Length + written)];
        }

        private void AppendString(ReadOnlySpan<char> text)
        {
            // Bytes are counted, not characters: "é" gives 2. The count in front keeps neighbours
            // apart: "ab","c" and "a","bc" would otherwise hash the same.
            int count = StrictUtf8.GetByteCount(text);
            // At least doubles: a 300-byte string needs 304, so 256 becomes 512.
            if (_scratch.Length < count + 4) _scratch = new byte[Math.Max(count + 4, _scratch.Length * 2)];
            BinaryPrimitives.WriteInt32LittleEndian(_scratch, count);
            StrictUtf8.GetBytes(text, _scratch.AsSpan(4));
            // The buffer may still hold the tail of a longer string, so only the count and this
            // text are hashed.
            _hash.AppendData(_scratch, 0, count + 4);
        }

        public void Dispose()
        {
            _json.Dispose();
            _hash.Dispose();
        }
    }

    /// <summary>Reads a file's bytes; false with a reason when they are not a whole, intact file.</summary>
    public static bool TryRead(byte[] bytes, out Contents contents, out string problem)
    {
        contents = default;
        try
        {
            // Strict decoding first: the JSON reader would reject bad bytes too, but say so less clearly.
            StrictUtf8.GetCharCount(bytes);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            // A number that is no 32-bit integer, such as 1.5, makes GetInt32 throw and is
            // reported by the catch below; a whole number other than 1 gets this message.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
            { problem = "unknown or missing format"; return false; }
            if (!root.TryGetProperty("generation", out var gen) || gen.ValueKind != JsonValueKind.Number || !gen.TryGetInt64(out long generation))
            { problem = "missing generation"; return false; }
            if (!root.TryGetProperty("values", out var valuesElement) || valuesElement.ValueKind != JsonValueKind.Object)
            { problem = "missing values"; return false; }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
            { problem = "missing checksum"; return false; }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in valuesElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String) { problem = $"value of '{property.Name}' is not a string"; return false; }
                // A repeated key is refused, since keeping either value would be a guess.
                if (!values.TryAdd(property.Name, property.Value.GetString()!)) { problem = $"key '{property.Name}' appears twice"; return false; }
            }
            // Only decoded content counts, so changed indentation or key order still passes, while
            // an edited value or upper-case hex digits do not.
            if (!string.Equals(sum.GetString(), Checksum(generation, values, SortedKeys(values)), StringComparison.Ordinal))
            { problem = "checksum does not match"; return false; }

            contents = new Contents(generation, values);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or FormatException or InvalidOperationException)
        {
            // Besides broken syntax, this covers a format number that does not fit and strings
            // whose escapes form no valid text.
            problem = e is DecoderFallbackException ? "not valid UTF-8" : "not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    private static string[] SortedKeys(IReadOnlyDictionary<string, string> values)
    {
        var keys = new string[values.Count];
        int i = 0;
        foreach (var key in values.Keys) keys[i++] = key;
        // Ordinal order compares UTF-16 code units, so "B" (0x42) comes before "a" (0x61) whatever
        // the machine's culture.
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    /// <summary>
    /// Must stay in step with Writer.Checksum: generation as 8 little-endian bytes, then each key
    /// followed by its value.
    /// </summary>
    private static string Checksum(long generation, Dictionary<string, string> values, string[] sortedKeys)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, generation);
        hash.AppendData(number);
        foreach (var key in sortedKeys)
        {
            AppendString(hash, key);
            AppendString(hash, values[key]);
        }
        return ChecksumPrefix + Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendString(IncrementalHash hash, string text)
    {
        int count = StrictUtf8.GetByteCount(text);
        // A rented array can be longer than asked and hold old data, hence the explicit length
        // when hashing.
        byte[] rented = ArrayPool<byte>.Shared.Rent(count + 4);
        try
        {
            BinaryPrimitives.WriteInt32LittleEndian(rented, count);
            StrictUtf8.GetBytes(text, rented.AsSpan(4));
            hash.AppendData(rented, 0, count + 4);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
