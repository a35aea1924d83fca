/*
 * Checks that DataNode reads JSON values as typed data and that its faults name the file, line and
 * place. Two tests share one small document, while the others parse short texts of their own.
 */
using System.Numerics;
using Whirlback.Content.Levels;

namespace Whirlback.Game.Tests.Content;

public class DataNodeTests
{
    private const string Level = """
        {
          "name": "Meadow run",
          "objects": [
            { "template": "Floor", "position": [0, 0, 0] },
            { "template": "Enemy", "position": [0, 0, "far"] }
          ]
        }
        """;

    [Fact]
    public void Values_ReadWithTheirTypes()
    {
        var root = DataNode.Parse(Level, "thrower01.json");
        Assert.Equal("Meadow run", root["name"].AsString());
        Assert.Equal(Vector3.Zero, root["objects"].Items[0]["position"].AsVector3());
        Assert.Equal(new Whirlback.Platform.Mathematics.Color(1f, 0.5f, 0f, 1f), DataNode.Parse("[1, 0.5, 0]", "c.json").AsColor());
    }

    /// <summary>
    /// The first argument selects the faulty read in the switch; a missing key throws on lookup,
    /// before any conversion.
    /// </summary>
    [Theory]
    [InlineData("name", "thrower01.json line 2, name: must be a number, not text")]
    [InlineData("objects[1].position", "thrower01.json line 5, objects[1].position[2]: must be a number, not text")]
    [InlineData("objects[0].scale", "thrower01.json line 4, objects[0]: \"scale\" is missing")]
    public void Faults_NameTheFileTheLineAndThePlace(string what, string message)
    {
        var root = DataNode.Parse(Level, "thrower01.json");
        var e = Assert.Throws<DataException>(() =>
        {
            switch (what)
            {
                case "name": root["name"].AsInt(); break;
                case "objects[1].position": root["objects"].Items[1]["position"].AsVector3(); break;
                default: _ = root["objects"].Items[0]["scale"]; break;
            }
        });
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Matching the start alone leaves the JSON parser's own wording out of the test.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1,\n  \"b\": }", "levels.json line 2")]
    [InlineData("", "levels.json line 1: the file is empty")]
    [InlineData("{ \"a\": 1, \"a\": 2 }", "levels.json line 1, a: \"a\" is given twice")]
    public void BrokenDocuments_AreReportedWithTheirLine(string text, string start)
    {
        var e = Assert.Throws<DataException>(() => DataNode.Parse(text, "levels.json"));
        Assert.StartsWith(start, e.Message);
    }
}
