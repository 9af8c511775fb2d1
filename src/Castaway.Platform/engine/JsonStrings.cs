using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castaway.Platform;

/// <summary>
/// The one rule for reading the game's documents, whoever wrote them (a stored record, a downloaded
/// configuration, a file beside the game): a member name or a string that does not decode (bytes that
/// are not UTF-8, a surrogate escape without its pair) is read with U+FFFD in place of what does not
/// decode, and the rest of the document is read as usual. The reader is told, so it can say so and,
/// for a stored document, keep the original aside. Every reader parses through here.
/// </summary>
public static class JsonStrings
{
    /// <summary>
    /// Parses a document under the rule. <paramref name="unreadable"/> is null when every name and
    /// string decoded, otherwise one line saying what was read with U+FFFD. Throws
    /// <see cref="JsonException"/> as the parser does when the text is not JSON at all.
    /// </summary>
    public static JsonDocument ParseDocument(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, out string? unreadable)
    {
        if (utf8.Span.StartsWith(Bom)) utf8 = utf8[Bom.Length..];
        var mended = Mend(utf8.Span, options, out unreadable);
        return JsonDocument.Parse(mended ?? utf8, options);
    }

    /// <inheritdoc cref="ParseDocument(ReadOnlyMemory{byte}, JsonDocumentOptions, out string?)"/>
    public static JsonDocument ParseDocument(string text, JsonDocumentOptions options, out string? unreadable)
    {
        var doc = ParseDocument(ToUtf8(text, out int lone), options, out unreadable);
        unreadable = Say(unreadable, lone);
        return doc;
    }

    /// <summary>The same rule for a document read as nodes.</summary>
    public static JsonNode? ParseNode(ReadOnlySpan<byte> utf8, JsonDocumentOptions options, out string? unreadable)
    {
        if (utf8.StartsWith(Bom)) utf8 = utf8[Bom.Length..];
        var mended = Mend(utf8, options, out unreadable);
        return mended == null ? JsonNode.Parse(utf8, documentOptions: options) : JsonNode.Parse(mended, documentOptions: options);
    }

    private static ReadOnlySpan<byte> Bom => "\uFEFF"u8;

    /// <summary>
    /// A document as UTF-8: one an editor saved as UTF-16 (it begins with that byte-order mark) is decoded as
    /// the text it is, and a character in it that does not decode is read as U+FFFD (<paramref name="lossy"/>
    /// then says so). Any other document is returned as it is, the same array.
    /// </summary>
    public static byte[] AsUtf8(byte[] bytes, out bool lossy)
    {
        lossy = false;
        bool little = bytes.AsSpan().StartsWith(new byte[] { 0xFF, 0xFE }), big = bytes.AsSpan().StartsWith(new byte[] { 0xFE, 0xFF });
        if (!little && !big) return bytes;
        string text;
        try { text = new UnicodeEncoding(big, false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2); }
        catch (DecoderFallbackException)
        {
            lossy = true;
            text = new UnicodeEncoding(big, false, false).GetString(bytes, 2, bytes.Length - 2);
        }
        return new UTF8Encoding(false).GetBytes(text);
    }

    /// <summary>
    /// The current string or property name of the reader: exactly when it decodes, otherwise with every
    /// undecodable byte or lone surrogate replaced by U+FFFD (and <paramref name="exact"/> false).
    /// </summary>
    public static string Read(ref Utf8JsonReader reader, out bool exact)
    {
        try
        {
            exact = true;
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            exact = false;
            return Lenient(reader.ValueSpan, reader.ValueIsEscaped);
        }
    }

    /// <summary>
    /// The document with every name and string that does not decode written again in its readable
    /// form; null when nothing needed it, or when the text does not parse (the parser then says why).
    /// </summary>
    private static byte[]? Mend(ReadOnlySpan<byte> utf8, JsonDocumentOptions options, out string? unreadable)
    {
        unreadable = null;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        List<(int start, int end, string text)>? fixes = null;
        int names = 0, texts = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || Decodes(ref reader)) continue;
                int start = (int)reader.TokenStartIndex;
                (fixes ??= new()).Add((start, start + reader.ValueSpan.Length + 2, Lenient(reader.ValueSpan, reader.ValueIsEscaped)));
                if (reader.TokenType == JsonTokenType.PropertyName) names++;
                else texts++;
            }
        }
        catch (JsonException)
        {
            return null;
        }
        if (fixes == null) return null;
        var parts = new List<string>(2);
        if (names > 0) parts.Add($"{names} member name(s)");
        if (texts > 0) parts.Add($"{texts} text(s)");
        unreadable = string.Join(" and ", parts) + " held characters that are not text (read as U+FFFD)";
        using var output = new MemoryStream(utf8.Length + 16 * fixes.Count);
        int at = 0;
        foreach (var (start, end, text) in fixes)
        {
            output.Write(utf8[at..start]);
            output.Write(JsonSerializer.SerializeToUtf8Bytes(text));
            at = end;
        }
        output.Write(utf8[at..]);
        return output.ToArray();
    }

    private static bool Decodes(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence) return System.Text.Unicode.Utf8.IsValid(reader.ValueSpan);
        try
        {
            reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A text as UTF-8, a surrogate without its pair (which UTF-8 cannot hold) as U+FFFD, counted.</summary>
    private static byte[] ToUtf8(string text, out int lone)
    {
        lone = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) lone++;
        }
        return Encoding.UTF8.GetBytes(text); // the encoder writes U+FFFD for each of them
    }

    private static string? Say(string? unreadable, int lone)
    {
        if (lone == 0) return unreadable;
        return unreadable == null
            ? $"{lone} character(s) that are not text (read as U+FFFD)"
            : $"{unreadable}; so did {lone} more character(s)";
    }

    /// <summary>Decodes the raw bytes of a JSON string (without its quotes), replacing what does not decode.</summary>
    public static string Lenient(ReadOnlySpan<byte> raw, bool escaped)
    {
        var text = Encoding.UTF8.GetString(raw); // invalid bytes become U+FFFD
        if (!escaped) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 >= text.Length) { sb.Append(c); continue; }
            char e = text[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < text.Length &&
                              int.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break; // \" \\ \/
            }
        }
        // Surrogates that do not come in pairs cannot be written back as text.
        for (int i = 0; i < sb.Length; i++)
        {
            if (char.IsHighSurrogate(sb[i]) && i + 1 < sb.Length && char.IsLowSurrogate(sb[i + 1])) { i++; continue; }
            if (char.IsSurrogate(sb[i])) sb[i] = '\uFFFD';
        }
        return sb.ToString();
    }
}
