using System.Collections;
using System.Globalization;
using System.Numerics;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>On the cleared panel: ten coins burst out and fly into the panel's coin icon, counting its total up.</summary>
public sealed class CoinCollector : Behaviour
{
    public const int CoinCount = 10;

    private static readonly WaitForSeconds SpreadDelay = new(0.2f);

    public Image? coinPrefab;
    public GameObject? targetCoinIcon;
    public Label? coinText;
    public Button? continueButton;

    private LevelClearedPanel? levelClearedPanel;
    private Animator? coinTextAnimator;

    protected override void Start()
    {
        levelClearedPanel = Transform.Parent?.GameObject.GetComponent<LevelClearedPanel>();
        coinTextAnimator = coinText?.GetComponent<Animator>();
    }

    /// <summary>Bound to the cleared panel's opening: starts the coin spread.</summary>
    public void SpreadCoins() => StartRoutine(nameof(Spread));

    private IEnumerator Spread()
    {
        yield return SpreadDelay;
        var panel = Panel;
        panel?.PlayCoinSpreadSound();
        var target = targetCoinIcon?.Transform.Position ?? Transform.Position;
        int coinStep = (panel?.currLevelCoins ?? 0) / CoinCount;
        for (int i = 0; i < CoinCount && coinPrefab is not null; i++)
        {
            var coin = Instantiate(coinPrefab, Transform);
            coin.RectTransform.SetSize(new Vector2(64f, 64f));
            var burst = Engine.Random.InsideUnitCircle() * 200f;
            coin.RectTransform.TweenAnchoredPosition(burst, 0.2f);
            int index = i;
            coin.Transform.TweenPosition(target, 0.55f).SetDelay(0.5f + 0.05f * i).OnComplete(() => OnTweenComplete(coinStep, coin, index));
        }
        if (continueButton is not null) continueButton.Interactable = false;
    }

    /// <summary>One coin arrived: it goes, the icon pulses and the total counts up; the tenth sets the exact total.</summary>
    public void OnTweenComplete(int coinStep, Image coinImage, int index)
    {
        Destroy(coinImage.GameObject);
        var panel = Panel;
        panel?.PlayCoinCollectSound();
        if (coinText is null) return;
        (coinTextAnimator ??= coinText.GetComponent<Animator>())?.Play("GoldPulse", 0, 0.5f);
        if (index == CoinCount - 1)
        {
            coinText.Text = Math.Min(int.MaxValue, (long)(panel?.prevCoins ?? 0) + (panel?.currLevelCoins ?? 0)).ToString(CultureInfo.InvariantCulture);
            onCountUpEnd.Invoke();
        }
        else
        {
            coinText.Text = (int.Parse(coinText.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + coinStep).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Called when the tenth coin has set the exact total; the scene gives the continue control back here.</summary>
    public UiEvent onCountUpEnd = new();

    private LevelClearedPanel? Panel => levelClearedPanel ??= Transform.Parent?.GameObject.GetComponent<LevelClearedPanel>();
}
