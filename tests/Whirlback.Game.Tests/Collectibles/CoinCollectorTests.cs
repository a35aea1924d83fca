/*
 * Checks the coin count-up on the level-cleared panel by wiring a panel, a label, a coin template
 * and a button by hand and stepping 150 frames. SetCoins gives the panel its old total and
 * winnings, SpreadCoins starts the coins, and the label's text is sampled after each frame. The
 * test then compares the sequence of texts, the end event and what is left of the coins.
 */
using Whirlback.Game.Collectibles;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Collectibles;

public class CoinCollectorTests
{
    /// <summary>
    /// A coin adds a tenth of the winnings, rounded down: 25 gives 2, so nine coins run from 102 to
    /// 118 and the tenth sets 125, not 120.
    /// </summary>
    [Theory]
    [InlineData(100, 25, new[] { "102", "104", "106", "108", "110", "112", "114", "116", "118", "125" })]
    [InlineData(0, 7, new[] { "7" })] // a step of 0: nine arrivals leave 0, the tenth jumps to the total
    public void Spread_CountsTheTotalUp_AndTheTenthCoinSetsItExactly(int prev, int won, string[] shown)
    {
        using var engine = new Engine(3, new EngineLog(TextWriter.Null));
        var panelObj = new GameObject("LevelClearedPanel");
        var panel = panelObj.AddComponent<LevelClearedPanel>();
        var counter = new GameObject("CoinText", panelObj.Transform).AddComponent<Label>();
        panel.coinText = counter;
        var spread = new GameObject("CoinSpread", panelObj.Transform).AddComponent<CoinCollector>();
        var coinTemplate = GameObject.CreateTemplate("Coin");
        spread.coinPrefab = coinTemplate.AddComponent<Image>();
        spread.coinText = counter;
        spread.targetCoinIcon = new GameObject("Icon", panelObj.Transform);
        var button = new GameObject("Continue", panelObj.Transform).AddComponent<Button>();
        spread.continueButton = button;
        bool ended = false;
        // The button is handed back by this listener, so its final state also shows that the end
        // event fired.
        spread.onCountUpEnd.AddListener(() => { ended = true; button.Interactable = true; });
        engine.Step(1f / 60f);

        // The amounts must be on the panel before the spread starts; SpreadCoins itself takes
        // none.
        panel.SetCoins(prev, won);
        spread.SpreadCoins();
        var seen = new List<string>();
        for (int frame = 0; frame < 150; frame++)
        {
            engine.Step(1f / 60f);
            if (frame == 20) Assert.False(button.Interactable); // the spread takes the control away
            // Records a text when it differs from the last one seen, or from the starting total at
            // first. Repeats are dropped, which is why winnings of 7 yield the single entry "7".
            if (counter.Text != (seen.Count > 0 ? seen[^1] : prev.ToString())) seen.Add(counter.Text);
        }
        Assert.Equal(shown, seen);
        Assert.True(ended);
        Assert.True(button.Interactable);
        Assert.Empty(spread.GetComponentsInChildren<Image>()); // every coin image is gone
    }
}
