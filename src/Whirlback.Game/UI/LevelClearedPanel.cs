using System.Globalization;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>The level-cleared panel: the coin total before the reward, the reward line, an emoji, a praise line, the coin sounds.</summary>
public sealed class LevelClearedPanel : Behaviour
{
    public AudioClip? coinSpreadSound;
    public AudioClip? coinCollectSound;
    public Label? coinText;
    public Label? coinWonText;
    public Image? emoji;
    public Label? motivationText;
    public int jackpotCoins;
    public List<Sprite> emojis = new();
    public List<string> motivationTexts = new();

    private AudioSource? audioSource;

    public int prevCoins { get; private set; }

    public int currLevelCoins { get; private set; }

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    /// <summary>Shows the previous total and the reward ("&lt;sprite=0&gt; 25+"), and keeps both for the coin count-up.</summary>
    public void SetCoins(int prevCoins, int currLevelCoins)
    {
        this.prevCoins = prevCoins;
        this.currLevelCoins = currLevelCoins;
        if (coinText is not null) coinText.Text = prevCoins.ToString(CultureInfo.InvariantCulture);
        if (coinWonText is not null) coinWonText.Text = "<sprite=0> " + currLevelCoins.ToString(CultureInfo.InvariantCulture) + "+";
    }

    public void PickRandomEmoji()
    {
        if (emoji is null || emojis.Count == 0) return;
        emoji.Sprite = emojis[Engine.Random.Range(0, emojis.Count)];
    }

    public void PickMotivationText()
    {
        if (motivationText is null || motivationTexts.Count == 0) return;
        motivationText.Text = motivationTexts[Engine.Random.Range(0, motivationTexts.Count)];
    }

    public void PlayCoinSpreadSound() => Source?.PlayOneShot(coinSpreadSound, 1f);

    public void PlayCoinCollectSound() => Source?.PlayOneShot(coinCollectSound, 1f);

    // The panel starts hidden, so a sound may be asked for before its first Start.
    private AudioSource? Source => audioSource ??= GetComponent<AudioSource>();
}
