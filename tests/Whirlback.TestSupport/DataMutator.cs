/*
 * Damages the bytes of a JSON file and returns them with a short account of the damage. Mutate
 * picks among edits to the raw bytes and a tree edit, in which MutateTree parses the file, lets
 * Collect list the places below the root, changes one of them and writes the document out again.
 * Text that the node tree would refuse or respell is spliced in by WithSentinel after writing. The
 * choices are drawn from the caller's Random, so the same bytes and seed repeat a case only while
 * the order and ranges of the draws stay as they are.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Whirlback.TestSupport;

/// <summary>
/// Seeded mutations of a JSON data file, of the kinds people and tools make of them: cut short, a byte changed,
/// bad bytes and escapes, a byte-order mark, a value of the wrong type, extreme numbers, bad file names, huge
/// arrays. Each call says what it did, so a failing case can be read and replayed.
/// </summary>
public static class DataMutator
{
    /// <summary>How many times a fuzz test tries, from WHIRLBACK_FUZZ_CASES (the README's longer run), else <paramref name="fallback"/>.</summary>
    public static int Cases(int fallback) => TestSwitches.FuzzCases ?? fallback;

    /// <summary>The first seed of a fuzz run, from WHIRLBACK_FUZZ_SEED, else 0.</summary>
    public static int FirstSeed => TestSwitches.FuzzSeed;

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &lt; and + unescaped, so
    /// a tree edit adds few escapes of its own. Whitespace is still laid out anew across the whole
    /// document.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Kept as JSON text, not as numbers, because the spelling matters: 1e999 and -0 must reach the
    /// file exactly as written here.
    /// </summary>
    private static readonly string[] ExtremeNumbers =
        ["1e30", "-1e38", "3e38", "1e999", "-1e999", "0", "-0", "2147483647", "-2147483648", "4294967296", "1e-45", "123456789012345678901234567890", "0.0000001"];

    private static readonly string[] BadNames =
        ["../../../../etc/passwd", "/dev/zero", "/etc/passwd", "", " ", "level01\u0000.json", "C:\\\\x.json", "..", "sub/../../x.json", "\u001b[2Jx.json"];

    /// <summary>
    /// JSON text that is parsed afresh for each use, since a JsonNode can have only one parent.
    /// </summary>
    private static readonly string[] OtherKinds = ["\"text\"", "[]", "{}", "null", "true", "7", "-1", "[1, 2, 3]", "{\"a\": 1}"];

    /// <summary>
    /// Leaves the caller's array untouched, but may hand that same array back when MutateTree finds
    /// nothing to change, so the result should not be written to. The input needs at least one
    /// byte, because the single-byte change indexes into it.
    /// </summary>
    public static (byte[] Bytes, string What) Mutate(byte[] original, Random rng)
    {
        // Draws 0 to 3 edit bytes and 4 to 9 fall to the default, so six cases in ten are tree
        // edits.
        switch (rng.Next(10))
        {
            case 0:
            {
                // The position is at most Length - 1, so a cut loses at least one byte, and at 0
                // it leaves none.
                int at = rng.Next(original.Length);
                return (original[..at], $"cut at byte {at}");
            }
            case 1:
            {
                var bytes = (byte[])original.Clone();
                int at = rng.Next(bytes.Length);
                // The new value can equal the old one, in which case the file is unchanged
                // although the text reports a set.
                byte value = (byte)rng.Next(256);
                bytes[at] = value;
                return (bytes, $"byte {at} set to 0x{value:x2}");
            }
            case 2:
            {
                // The last two entries are JSON escapes spelled out in ASCII, so their bytes
                // decode well and only unescaping meets the lone surrogate. The others are raw
                // bytes.
                byte[][] bad = [[0x00], [0xff], [0xc0, 0x80], [0xed, 0xa0, 0x80], [0x1b, (byte)'['], Encoding.ASCII.GetBytes("\\ud800"), Encoding.ASCII.GetBytes("\\udfff\\u0000")];
                var insert = bad[rng.Next(bad.Length)];
                int at = InsideAString(original, rng);
                return ([.. original[..at], .. insert, .. original[at..]], $"{Convert.ToHexString(insert)} inserted at byte {at}");
            }
            case 3:
                return ([0xef, 0xbb, 0xbf, .. original], "byte-order mark");
            default:
                return MutateTree(original, rng);
        }
    }

    // A place just after an opening quote, so an inserted escape is read as part of a text where it can.
    private static int InsideAString(byte[] bytes, Random rng)
    {
        // Closing and escaped quotes count too, so an insert can also land between tokens: {"a":1}
        // offers positions 2 and 4, the second just before the colon.
        var quotes = new List<int>();
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == '"') quotes.Add(i + 1);
        return quotes.Count == 0 ? rng.Next(bytes.Length) : quotes[rng.Next(quotes.Count)];
    }

    private static (byte[], string) MutateTree(byte[] original, Random rng)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original);
        }
        catch (JsonException)
        {
            return (original, "unchanged (not JSON to begin with)");
        }
        if (root is null) return (original, "unchanged (null)");

        // Key is set for an object's property and Index is then -1; for an array item Key is null
        // and Index counts. The root has no entry, so a bare number or an empty object gives no
        // places.
        var places = new List<(JsonNode Parent, string? Key, int Index, string Path)>();
        Collect(root, "$", places);
        if (places.Count == 0) return (original, "unchanged (nothing inside)");
        var (parent, key, index, path) = places[rng.Next(places.Count)];
        JsonNode? current = key is not null ? parent[key] : parent[index];

        string what;
        JsonNode? replacement;
        switch (rng.Next(6))
        {
            case 0:
                // Goes through WithSentinel so that the digits are not parsed and reformatted on
                // the way.
                string number = ExtremeNumbers[rng.Next(ExtremeNumbers.Length)];
                return (WithSentinel(root, parent, key, index, number), $"{path} = {number}");
            case 1:
                string kind = OtherKinds[rng.Next(OtherKinds.Length)];
                // Parsing "null" gives a null node, which Set stores and the writer prints as
                // null.
                replacement = JsonNode.Parse(kind);
                what = $"{path} = {kind}";
                break;
            case 2:
                string name = BadNames[rng.Next(BadNames.Length)];
                replacement = JsonValue.Create(name);
                // Serialized for the message, so control characters in the name show as escapes
                // instead of reaching the terminal.
                what = $"{path} = {JsonSerializer.Serialize(name)}";
                break;
            case 3:
                if (key is not null)
                {
                    ((JsonObject)parent).Remove(key);
                    return (Encoding.UTF8.GetBytes(root.ToJsonString(Writer)), $"{path} removed");
                }
                ((JsonArray)parent).RemoveAt(index);
                return (Encoding.UTF8.GetBytes(root.ToJsonString(Writer)), $"{path} removed");
            // When the chosen place is not an array with items, a draw of 4 falls through to the
            // default case.
            case 4 when current is JsonArray array && array.Count > 0:
                int copies = new[] { 50, 1_500, 12_000 }[rng.Next(3)];
                var first = array[0]!;
                // Each copy must be a clone, because adding a node that already has a parent
                // throws.
                for (int i = 0; i < copies; i++) array.Add(first.DeepClone());
                return (Encoding.UTF8.GetBytes(root.ToJsonString(Writer)), $"{path}: {copies} copies of its first item added");
            default:
                string raw = rng.Next(2) == 0 ? "\"\\ud800\"" : "\"\\u001b[31m" + new string('x', rng.Next(1, 2000)) + "\"";
                return (WithSentinel(root, parent, key, index, raw), $"{path} = a text with a lone surrogate or a terminal escape");
        }
        Set(parent, key, index, replacement);
        return (Encoding.UTF8.GetBytes(root.ToJsonString(Writer)), what);
    }

    // Text the tree cannot hold (a number beyond double, an escaped lone surrogate) goes in after writing.
    private static byte[] WithSentinel(JsonNode root, JsonNode parent, string? key, int index, string raw)
    {
        const string sentinel = "@@mutation@@";
        Set(parent, key, index, JsonValue.Create(sentinel));
        return Encoding.UTF8.GetBytes(root.ToJsonString(Writer).Replace("\"" + sentinel + "\"", raw, StringComparison.Ordinal));
    }

    private static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is not null) parent[key] = value;
        else parent[index] = value;
    }

    /// <summary>
    /// Walks depth first, adding a place before what lies under it, with paths such as $.a[2].b. A
    /// null value is listed, so it can be replaced, but has nothing to descend into.
    /// </summary>
    private static void Collect(JsonNode node, string path, List<(JsonNode, string?, int, string)> places)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, child) in o.ToList())
                {
                    places.Add((o, k, -1, $"{path}.{k}"));
                    if (child is not null) Collect(child, $"{path}.{k}", places);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    places.Add((a, null, i, $"{path}[{i}]"));
                    if (a[i] is { } child) Collect(child, $"{path}[{i}]", places);
                }
                break;
        }
    }
}
