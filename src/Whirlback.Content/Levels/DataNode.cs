/*
 * Turns the bytes of a JSON file into a tree of DataNode objects and reports faults as
 * DataException with file, line and path. Parse checks the encoding, indexes the line starts and
 * lets ReadValue walk the tokens recursively, each node taking its place from the token it began
 * at. The tree is checked for syntax and repeated keys only; whether a value has the right type or
 * range is decided when a caller asks for it through Members, Items or an As method. Those build
 * their exceptions through Fault, so a message points at the node that was read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Content.Levels;

/// <summary>
/// A parsed JSON value that remembers where it stood (file, line, column, path), so a fault in a data file
/// is reported at its place: "levels/thrower03.json line 12, objects[2].template: ...".
/// </summary>
public sealed class DataNode
{
    /// <summary>
    /// Which of these is filled follows from _kind: _members for an object, _items for a list,
    /// _text for a string. An empty object or list still has its collection, so null here means
    /// another kind. _number is 0 for everything but a number, so check _kind before reading it.
    /// </summary>
    private readonly Dictionary<string, DataNode>? _members;
    private readonly List<DataNode>? _items;
    private readonly JsonValueKind _kind;
    private readonly string? _text;
    private readonly double _number;

    private DataNode(string file, string path, int line, int column, JsonValueKind kind,
        Dictionary<string, DataNode>? members = null, List<DataNode>? items = null, string? text = null, double number = 0)
    {
        File = file;
        Path = path;
        Line = line;
        Column = column;
        _kind = kind;
        _members = members;
        _items = items;
        _text = text;
        _number = number;
    }

    public string File { get; }

    /// <summary>Where in the document: "objects[2].position".</summary>
    public string Path { get; }

    public int Line { get; }

    public int Column { get; }

    public JsonValueKind Kind => _kind;

    /// <summary>
    /// The root has an empty path and is named by file and line alone.
    /// </summary>
    public string Place => Path.Length == 0 ? $"{File} line {Line}" : $"{File} line {Line}, {Path}";

    /// <summary>
    /// Returns the exception rather than throwing it, so it can stand in a throw expression after
    /// ?? or in a switch arm.
    /// </summary>
    public DataException Fault(string what) => new(File, Line, Path, what);

    public static DataNode Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    /// <summary>Numbers in data files lie within ±this: far beyond any course, far below where floats lose their units.</summary>
    public const double MaxMagnitude = 10_000;

    public static DataNode Parse(byte[] utf8, string file)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it carries nothing.
        ReadOnlySpan<byte> text = utf8.AsSpan().StartsWith("\uFEFF"u8) ? utf8.AsSpan(3) : utf8;
        // Blank files are caught before the JSON reader sees them, for a plainer message than its
        // syntax error.
        if (text.IndexOfAnyExcept(" \t\r\n"u8) < 0) throw new DataException(file, 1, "", "the file is empty");
        // Taken from the text after the byte-order mark, as the reader's token offsets are; both
        // must count from the same start.
        var lines = LineStarts(text);
        // The conversion runs only on bad input, to learn how many bytes precede the fault: two
        // good bytes and then a bad one give valid = 2 and the message "byte 3". One char per byte
        // is room enough, since UTF-8 never decodes to more UTF-16 units than it has bytes.
        if (!Utf8.IsValid(text)
            && Utf8.ToUtf16(text, new char[text.Length], out int valid, out _, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
            throw new DataException(file, LineOf(lines, valid).Line, "", $"byte {valid + 1} is not UTF-8 text (save the file as UTF-8)");
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new DataException(file, 1, "", "the file is empty");
            var root = ReadValue(ref reader, file, "", lines);
            // This further Read makes the reader look past the root value; without it, trailing
            // text would go unnoticed.
            if (reader.Read()) throw new DataException(file, LineOf(lines, reader.TokenStartIndex).Line, "", "unexpected text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            throw new DataException(file, (int)(e.LineNumber ?? 0) + 1, "", $"not valid JSON: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>
    /// JsonException appends its own position to the message; it is cut off because the
    /// DataException already carries the line.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    /// <summary>
    /// Element i is the offset where line i + 1 begins. Only \n counts, so \r\n ends one line, not
    /// two.
    /// </summary>
    private static List<long> LineStarts(ReadOnlySpan<byte> utf8)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n') starts.Add(i + 1);
        }
        return starts;
    }

    private static (int Line, int Column) LineOf(List<long> starts, long offset)
    {
        int index = starts.BinarySearch(offset);
        if (index < 0) index = ~index - 1;
        return (index + 1, (int)(offset - starts[index]) + 1);
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last, so the loops
    /// below can simply Read on. The reader is a struct and must go by ref: a copy would advance
    /// while the caller's stayed behind. Recursion is bounded by the reader's own depth limit,
    /// which ends in a JsonException.
    /// </summary>
    private static DataNode ReadValue(ref Utf8JsonReader reader, string file, string path, List<long> lines)
    {
        var (line, column) = LineOf(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new Dictionary<string, DataNode>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (nameLine, _) = LineOf(lines, reader.TokenStartIndex);
                    string name = TextOf(ref reader, file, nameLine, path);
                    // Tested before the value is read, so the fault names the line of the second
                    // key. Keys compare by exact case: "Name" and "name" are two members.
                    if (members.ContainsKey(name)) throw new DataException(file, nameLine, Join(path, name), $"\"{name}\" is given twice");
                    // Steps from the key to its value. The result can be ignored, as a text that
                    // ends here makes the reader throw.
                    reader.Read();
                    members[name] = ReadValue(ref reader, file, Join(path, name), lines);
                }
                return new DataNode(file, path, line, column, JsonValueKind.Object, members: members);
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<DataNode>();
                // The path is built before Add runs, so Count is still the index of the item being
                // read: the first is [0].
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, file, $"{path}[{items.Count}]", lines));
                return new DataNode(file, path, line, column, JsonValueKind.Array, items: items);
            }
            case JsonTokenType.String:
                return new DataNode(file, path, line, column, JsonValueKind.String, text: TextOf(ref reader, file, line, path));
            case JsonTokenType.Number:
                // A literal such as 1e999 does not fit a finite double. The much tighter
                // MaxMagnitude is applied later, by AsFloat and AsInt.
                if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
                    throw new DataException(file, line, path, "the number is too large");
                return new DataNode(file, path, line, column, JsonValueKind.Number, number: number);
            case JsonTokenType.True:
                return new DataNode(file, path, line, column, JsonValueKind.True);
            case JsonTokenType.False:
                return new DataNode(file, path, line, column, JsonValueKind.False);
            default:
                return new DataNode(file, path, line, column, JsonValueKind.Null);
        }
    }

    // An escaped lone surrogate ("\\ud800") is valid JSON but no text: refuse it here, with its place.
    private static string TextOf(ref Utf8JsonReader reader, string file, int line, string path)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new DataException(file, line, path, "the text holds an escape that is not Unicode (a lone surrogate)");
        }
    }

    /// <summary>
    /// The root's path is empty, so its members get no leading dot: "objects", then
    /// "objects[2].position".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private DataException Expected(string what) => Fault($"must be {what}, not {Describe(_kind)}");

    /// <summary>
    /// Asking a node of another kind throws, and so do Has, the indexer, Optional and OnlyKeys,
    /// which go through here.
    /// </summary>
    public IReadOnlyDictionary<string, DataNode> Members => _members ?? throw Expected("an object");

    public IReadOnlyList<DataNode> Items => _items ?? throw Expected("a list");

    /// <summary>
    /// A key given as null counts as present.
    /// </summary>
    public bool Has(string name) => Members.ContainsKey(name);

    /// <summary>A member that must be there.</summary>
    public DataNode this[string name] =>
        Members.TryGetValue(name, out var node) ? node : throw Fault($"\"{name}\" is missing");

    /// <summary>
    /// Null means the key is absent. A key written as null still returns a node, of kind Null,
    /// which the As methods refuse.
    /// </summary>
    public DataNode? Optional(string name) => Members.TryGetValue(name, out var node) ? node : null;

    /// <summary>
    /// Refuses a key this object may not hold, naming the nearest one it may: a misspelt key would otherwise be
    /// left unread without a word (a crate whose "postion" stands at the origin).
    /// </summary>
    public void OnlyKeys(params string[] known)
    {
        // Stops at the first unknown key, placed at that key's value. The match is case-sensitive,
        // like the lookup.
        foreach (var (key, node) in Members)
        {
            if (Array.IndexOf(known, key) < 0)
                throw node.Fault($"no such key{NearestName.Suggestion(key, known)} (this object may hold {string.Join(", ", known)})");
        }
    }

    public string AsString() => _kind == JsonValueKind.String ? _text! : throw Expected("text");

    public double AsNumber() => _kind == JsonValueKind.Number ? _number : throw Expected("a number");

    public float AsFloat()
    {
        double v = AsNumber();
        return Math.Abs(v) <= MaxMagnitude ? (float)v : throw OutOfRange(v, -MaxMagnitude, MaxMagnitude);
    }

    public int AsInt()
    {
        double v = AsNumber();
        // Tested on the value, not its spelling: 3.0 passes as 3, while 2.5 is refused. The range
        // check after it also keeps the cast within int.
        if (v != Math.Floor(v)) throw Fault($"must be a whole number, not {Show(v)}");
        return Math.Abs(v) <= MaxMagnitude ? (int)v : throw OutOfRange(v, -MaxMagnitude, MaxMagnitude);
    }

    /// <summary>
    /// Public so that callers with narrower limits can word their faults the same way; the caller
    /// does the comparing and the throwing.
    /// </summary>
    public DataException OutOfRange(double v, double min, double max) =>
        Fault($"{Show(v)} is out of range: it must lie between {Show(min)} and {Show(max)}");

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the machine's language.
    /// </summary>
    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);

    public bool AsBool() => _kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false"),
    };

    public Vector3 AsVector3()
    {
        var items = Items;
        if (items.Count != 3) throw Fault($"must be a list of three numbers [x, y, z], not {items.Count}");
        // Each component checks itself, so a wrong one is reported under its own path, such as
        // "position[1]".
        return new Vector3(items[0].AsFloat(), items[1].AsFloat(), items[2].AsFloat());
    }

    public Vector2 AsVector2()
    {
        var items = Items;
        if (items.Count != 2) throw Fault($"must be a list of two numbers [x, y], not {items.Count}");
        return new Vector2(items[0].AsFloat(), items[1].AsFloat());
    }

    /// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
    public Color AsColor()
    {
        if (_kind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(_text!);
            }
            catch (ArgumentException)
            {
                // Rethrown as a Fault because the ArgumentException knows nothing of the file or
                // line.
                throw Fault($"must be a colour like \"#ff8800\", not \"{_text}\"");
            }
        }
        // Anything that is neither text nor a list ends here, with the "must be a list" fault.
        var items = Items;
        if (items.Count is not (3 or 4)) throw Fault("must be a colour: \"#rrggbb\" or [r, g, b] or [r, g, b, a]");
        // Three components mean an opaque colour: alpha becomes 1.
        return new Color(items[0].AsFloat(), items[1].AsFloat(), items[2].AsFloat(), items.Count == 4 ? items[3].AsFloat() : 1f);
    }
}

/// <summary>A fault in a data file, with the file, line and place in the document.</summary>
public sealed class DataException(string file, int line, string path, string what)
    : Exception(Compose(file, line, path, what))
{
    // Names and values come from the file itself: one line, control characters escaped.
    private static string Compose(string file, int line, string path, string what)
    {
        // Only these local copies are cleaned for the message; the properties below keep the
        // values as given.
        file = LogText.OneLine(file, 120);
        path = LogText.OneLine(path, 120);
        what = LogText.OneLine(what);
        // A line of 0 or less marks a fault of the file as a whole: line and path are both left
        // out.
        return line <= 0 ? $"{file}: {what}" : path.Length == 0 ? $"{file} line {line}: {what}" : $"{file} line {line}, {path}: {what}";
    }

    public string File { get; } = file;

    public int Line { get; } = line;

    public string DocumentPath { get; } = path;

    public string What { get; } = what;
}
