/*
 * Copies the top-level files of the shipped level folder into a temporary folder on construction,
 * so a test can overwrite or edit one there while the shipped files stay as they were. Edit parses
 * a file, lets the callback change the tree, and saves it through the text Write. Dispose passes
 * the cleanup on to the temporary folder.
 */
using System.Text.Json.Nodes;

namespace Whirlback.Game.Tests.Content;

/// <summary>A scratch copy of the shipped level folder, to break one file of and load.</summary>
public sealed class LevelFolder : IDisposable
{
    public static readonly string Shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "levels");

    private readonly TempFolder _dir = new();

    public LevelFolder()
    {
        foreach (var file in Directory.GetFiles(Shipped)) System.IO.File.Copy(file, File(System.IO.Path.GetFileName(file)));
    }

    public string Path => _dir.Path;

    public string File(string name) => _dir.File(name);

    public byte[] Bytes(string name) => System.IO.File.ReadAllBytes(File(name));

    public void Write(string name, byte[] bytes) => System.IO.File.WriteAllBytes(File(name), bytes);

    public void Write(string name, string text) => System.IO.File.WriteAllText(File(name), text);

    public void Edit(string name, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(System.IO.File.ReadAllText(File(name)))!;
        // The callback must change this node in place: it returns nothing, and the same root is
        // written back.
        edit(node);
        Write(name, node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Adds one object to a level file.</summary>
    public void AddObject(string name, string objectJson) => Edit(name, d => d["objects"]!.AsArray().Add(JsonNode.Parse(objectJson)));

    public static void MakeFifo(string path) => Fifo.Make(path);

    public void Dispose() => _dir.Dispose();
}
