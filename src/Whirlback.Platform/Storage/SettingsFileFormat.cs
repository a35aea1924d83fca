/*
 * Turns the settings file's bytes into a SettingsFileContent and back, without touching the disk
 * itself. Reading goes from raw byte checks through the JSON parser to TryReadRoot, which sorts
 * each entry into usable integers or kept JSON text. One bad value costs only that entry, while a
 * wrong shape, a repeated name or another version fails the whole read with a phrase for the
 * caller's message. Writing puts the kept text back verbatim, so an entry survives a read and a
 * later save. No state is held between calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Whirlback.Platform.Storage;

/// <summary>Reads and writes the settings file: <c>{"version":1,"values":{"volume":7}}</c>, keys in ordinal order.</summary>
internal static class SettingsFileFormat
{
    /// <summary>
    /// Write stamps this number and TryReadRoot accepts no other, so raising it makes files saved
    /// with the old number fail to read.
    /// </summary>
    public const int Version = 1;

    // Far beyond any real settings file; keeps a stray huge file from being read into memory whole.
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// The fixed newline gives the same bytes on every platform.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is read by people, not by browsers: keep non-ASCII keys legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Add throws on a repeated key, so the keys passed in must be distinct.
    /// </summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> values)
    {
        var content = new SettingsFileContent();
        foreach (var (key, value) in values) content.Values.Add(key, value);
        return Write(content);
    }

    /// <summary>The file for <paramref name="content"/>: its values and kept entries in one ordinal order, then its kept properties.</summary>
    public static byte[] Write(SettingsFileContent content)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            // Merges two dictionaries that are both sorted ordinally, taking the smaller current
            // key each time. With values a and c and a kept b, the file gets a, b, c.
            // CompareOrdinal has to match the dictionaries' comparer or the order breaks. A key
            // must be in only one of them, since a shared key would be written twice and the next
            // read would refuse the file.
            using var values = content.Values.GetEnumerator();
            using var kept = content.KeptValues.GetEnumerator();
            bool moreValues = values.MoveNext(), moreKept = kept.MoveNext();
            while (moreValues || moreKept)
            {
                if (moreValues && (!moreKept || string.CompareOrdinal(values.Current.Key, kept.Current.Key) < 0))
                {
                    writer.WriteNumber(values.Current.Key, values.Current.Value);
                    moreValues = values.MoveNext();
                }
                else
                {
                    writer.WritePropertyName(kept.Current.Key);
                    writer.WriteRawValue(kept.Current.Value);
                    moreKept = kept.MoveNext();
                }
            }
            writer.WriteEndObject();
            // These names cannot clash with "version" or "values", because TryReadRoot never keeps
            // a property under either name.
            foreach (var (name, json) in content.KeptProperties)
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(json);
            }
            writer.WriteEndObject();
        }
        // Has to follow the writer's disposal, which flushes its pending JSON into the buffer;
        // written sooner, the newline could land ahead of that text.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Parses a whole file. An entry this game cannot use is kept in <paramref name="content"/> as written, with a
    /// note; a file whose shape is wrong fails, and <paramref name="problem"/> says what is wrong and where.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out SettingsFileContent content, out string problem)
    {
        content = new SettingsFileContent();
        problem = "";

        if (bytes.IsEmpty)
            return Fail("the file is empty", out problem);
        // The parser does not accept a byte order mark, which some editors add, so its three bytes
        // are dropped first.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (!Utf8.IsValid(bytes))
            return Fail("the file is not valid UTF-8 text", out problem);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line && e.BytePositionInLine is long column
                ? $" at line {line + 1}, byte {column + 1}"
                : "";
            return Fail($"not valid JSON{where}: {LibraryReason(e.Message)}", out problem);
        }

        using (document)
        {
            // Names are decoded only when property.Name is read, so a bad escape passes Parse and
            // surfaces here.
            try
            {
                return TryReadRoot(document.RootElement, content, out problem);
            }
            catch (InvalidOperationException)
            {
                // The reader refuses to turn an escaped lone surrogate ("\ud800") into a name; such a file is not ours.
                content.Clear();
                return Fail("a name holds an escape that is not Unicode text (a lone surrogate)", out problem);
            }
        }
    }

    /// <summary>
    /// Collects the top-level properties first and checks them afterwards, so "version" and
    /// "values" may come in either order. On false, content may already hold some entries; only a
    /// true result makes it usable.
    /// </summary>
    private static bool TryReadRoot(JsonElement root, SettingsFileContent content, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Fail($"the top level is {KindName(root.ValueKind)}, not an object", out problem);

        JsonElement? version = null;
        JsonElement? entries = null;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                // A JSON null still fills the variable with an element, so a second "version"
                // after "version": null is caught as a repeat.
                case "version" when version is null:
                    version = property.Value;
                    break;
                case "values" when entries is null:
                    entries = property.Value;
                    break;
                case "version" or "values":
                    return Fail($"\"{property.Name}\" appears twice", out problem);
                default:
                    if (content.KeptProperties.Exists(kept => kept.Key == property.Name))
                        return Fail($"\"{property.Name}\" appears twice", out problem);
                    content.KeptProperties.Add(new(property.Name, property.Value.GetRawText()));
                    content.Unused.Add($"the top-level property \"{property.Name}\" is unknown");
                    break;
            }
        }

        if (version is not JsonElement v)
            return Fail("there is no \"version\"", out problem);
        // TryGetInt32 throws on anything but a number, so the kind is tested first. A version
        // written as 1.0 is refused too, since only plain integer text is accepted.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int number) || number != Version)
            return Fail($"unknown version {v.GetRawText()}; this game reads version {Version}", out problem);
        if (entries is not JsonElement e)
            return Fail("there is no \"values\" object", out problem);
        if (e.ValueKind != JsonValueKind.Object)
            return Fail($"\"values\" is {KindName(e.ValueKind)}, not an object", out problem);

        foreach (var entry in e.EnumerateObject())
        {
            if (entry.Name.Length == 0)
                return Fail("\"values\" has an empty key", out problem);
            // Checks both dictionaries, which keeps each key in just one of them, as Write needs.
            if (content.Values.ContainsKey(entry.Name) || content.KeptValues.ContainsKey(entry.Name))
                return Fail($"\"{entry.Name}\" appears twice in \"values\"", out problem);
            // 7 becomes a value; 7.5, 3000000000 and "7" fall through and are kept as raw text.
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
            {
                content.Values.Add(entry.Name, value);
                continue;
            }
            string raw = entry.Value.GetRawText();
            content.KeptValues.Add(entry.Name, raw);
            content.Unused.Add($"the value of \"{entry.Name}\" is {WhatIsWrong(entry.Value, raw)}");
        }

        problem = "";
        return true;
    }

    private static string WhatIsWrong(JsonElement value, string raw)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return $"{KindName(value.ValueKind)}, not an integer";
        // Only numbers that TryGetInt32 refused get here, so one without a fraction or exponent
        // must be too large or too small: 7.5 is "not an integer", 3000000000 is out of range.
        string why = raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0 ? "not an integer" : "outside the 32-bit integer range";
        return $"{raw}, {why}";
    }

    /// <summary>
    /// Returns false so that a failed check can set the problem and leave in one statement.
    /// </summary>
    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    // The reader's message ends with its own zero-based position, which we already give one-based.
    private static string LibraryReason(string message)
    {
        // Cuts from the position onwards, then the full stop before it, so the reason fits inside
        // a longer sentence. A message without that marker is kept whole.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// Each phrase brings its own article, so it can follow "is" in a message.
    /// </summary>
    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
