/*
 * Tests the gates that change a number by adding, subtracting, multiplying or dividing. The
 * arithmetic and label texts are checked on a bare Multiplier, with no engine. The gate template
 * is then instantiated and stepped once, because the label and the materials are put in place at
 * start-up from value and negative. The last test takes the whole path from a level file through
 * ContentLibrary to a working gate.
 */
using Whirlback.Content.Modes.Thrower;
using Whirlback.Content;
using Whirlback.Content.Templates;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Bonus;

public class MultiplierTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The rows sit around the edges of each rule. Subtraction stops at zero, so MIN_500 turns 499
    /// and 500 into 0 and 501 into 1. Division is whole-number division, so 24 ÷ 5 gives 4 and 2 ÷
    /// 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(MULTIPLIER_VALUE.ADD_100, "$100", 0, 100)]
    [InlineData(MULTIPLIER_VALUE.ADD_200, "$200", 50, 250)]
    [InlineData(MULTIPLIER_VALUE.ADD_400, "$400", 1, 401)]
    [InlineData(MULTIPLIER_VALUE.ADD_500, "$500", 500, 1000)]
    [InlineData(MULTIPLIER_VALUE.MIN_100, "-100", 250, 150)]
    [InlineData(MULTIPLIER_VALUE.MIN_200, "-200", 150, 0)]
    [InlineData(MULTIPLIER_VALUE.MIN_400, "-400", 400, 0)]
    [InlineData(MULTIPLIER_VALUE.MIN_500, "-500", 499, 0)]
    [InlineData(MULTIPLIER_VALUE.MIN_500, "-500", 500, 0)]
    [InlineData(MULTIPLIER_VALUE.MIN_500, "-500", 501, 1)]
    [InlineData(MULTIPLIER_VALUE.MUL_2, "x2", 21, 42)]
    [InlineData(MULTIPLIER_VALUE.MUL_3, "x3", 0, 0)]
    [InlineData(MULTIPLIER_VALUE.MUL_4, "x4", 25, 100)]
    [InlineData(MULTIPLIER_VALUE.MUL_5, "x5", 7, 35)]
    [InlineData(MULTIPLIER_VALUE.DIV_2, "÷2", 7, 3)] // the remainder is dropped
    [InlineData(MULTIPLIER_VALUE.DIV_2, "÷2", 8, 4)]
    [InlineData(MULTIPLIER_VALUE.DIV_3, "÷3", 10, 3)]
    [InlineData(MULTIPLIER_VALUE.DIV_3, "÷3", 2, 0)]
    [InlineData(MULTIPLIER_VALUE.DIV_4, "÷4", 15, 3)]
    [InlineData(MULTIPLIER_VALUE.DIV_5, "÷5", 24, 4)]
    [InlineData(MULTIPLIER_VALUE.DIV_5, "÷5", 25, 5)]
    public void Gate_ShowsItsValue_AndAppliesIt(MULTIPLIER_VALUE value, string text, int input, int output)
    {
        var gate = new Multiplier { value = value };
        Assert.Equal(text, gate.GetText());
        Assert.Equal(output, gate.CalcValue(input));
    }

    /// <summary>
    /// Level files name these values and the enum's numbers must run from 0 to 15 without gaps or
    /// repeats. Adding a value means changing both counts here.
    /// </summary>
    [Fact]
    public void EveryValue_HasItsNumberAndAText()
    {
        var values = Enum.GetValues<MULTIPLIER_VALUE>();
        Assert.Equal(Enumerable.Range(0, 16), values.Select(v => (int)v));
        // Distinct comes before the count, so two values sharing a text, or one with an empty
        // text, would bring the result below 16.
        Assert.Equal(16, values.Select(v => new Multiplier { value = v }.GetText()).Distinct().Count(t => t.Length > 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GateTemplate_WritesItsLabelAtStartUp_AndANegativeGateWearsTheNegativeMaterials(bool negative)
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var template = GateTemplate.Build();
        // Read before the copy is made, to have the template's materials to compare with once the
        // copy has chosen its own.
        var templateMaterials = template.GetComponent<Renderer>()!.SharedMaterials;
        var copy = engine.Instantiate(template);
        var gate = copy.GetComponent<Multiplier>()!;
        // Both fields are set before the first step, since the gate reads them when it starts up.
        gate.value = MULTIPLIER_VALUE.DIV_4;
        gate.negative = negative;
        engine.Step(Frame);

        Assert.Equal("÷4", copy.Transform.Find(Multiplier.TextChildName)!.GameObject.GetComponent<WorldText>()!.Text);
        Assert.Same(gate.text, copy.Transform.Find(Multiplier.TextChildName)!.GameObject.GetComponent<WorldText>());
        var materials = copy.GetComponent<Renderer>()!.SharedMaterials;
        Assert.Equal(2, materials.Length);
        Assert.Same(negative ? gate.negMaterialOutside : templateMaterials[0], materials[Multiplier.OutsideSlot]);
        Assert.Same(negative ? gate.negMaterialInside : templateMaterials[1], materials[Multiplier.InsideSlot]);
        Assert.Same(templateMaterials[0], template.GetComponent<Renderer>()!.SharedMaterials[0]); // the template keeps its own
    }

    [Fact]
    public void LevelFile_SetsAGatesValueAndSign()
    {
        using var dir = new TempFolder();
        // The level list below refers to the colour set "Meadow", so the temporary folder needs
        // the real colour sets beside it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "levels", "colorsets.json"), dir.File("colorsets.json"));
        File.WriteAllText(dir.File("levels.json"), """{ "levels": [ { "colorSet": "Meadow", "file": "gates.json" } ] }""");
        File.WriteAllText(dir.File("gates.json"), """
            { "objects": [
              { "template": "Gate", "name": "Halves", "position": [-2, 0, 5], "fields": { "Multiplier": { "value": "DIV_2", "negative": true } } },
              { "template": "Gate", "name": "Triples", "position": [2, 0, 5], "fields": { "Multiplier": { "value": "MUL_3" } } }
            ] }
            """);
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var content = ContentLibrary.Of(engine);
        // Has to be set before LoadLevels, so that the library reads the temporary folder.
        content.LevelFolder = dir.Path;
        var errors = new StringWriter();
        var level = Assert.Single(content.LoadLevels(errors));
        Assert.Equal("", errors.ToString());

        var copy = engine.Instantiate(level.levelPrefab!);
        // The loaded prefab already carries the fields from the file, but the labels and materials
        // checked below follow only once the copy has run a frame.
        engine.Step(Frame);
        var halves = copy.Transform.Find("Halves")!.GameObject.GetComponent<Multiplier>()!;
        var triples = copy.Transform.Find("Triples")!.GameObject.GetComponent<Multiplier>()!;
        // 42 divides evenly by 2, so the results 21 here and 126 for the tripling gate show that
        // each gate got its own value from the file.
        Assert.Equal(("÷2", 21), (halves.text!.Text, halves.CalcValue(42)));
        Assert.Same(halves.negMaterialOutside, halves.GetComponent<Renderer>()!.SharedMaterials[0]);
        Assert.Equal(("x3", 126), (triples.text!.Text, triples.CalcValue(42)));
        // The second gate leaves out "negative" in the file and must keep the ordinary material,
        // so the flag defaults to false.
        Assert.NotSame(triples.negMaterialOutside, triples.GetComponent<Renderer>()!.SharedMaterials[0]);
    }
}
