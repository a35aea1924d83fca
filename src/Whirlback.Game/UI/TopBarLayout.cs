using System.Globalization;
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// Fits the top bar's row to the window: the coin pill grows with its count from the right edge, and the
/// "LEVEL n" text stays centred unless that would run into the pill, then moves left and, on the narrowest
/// windows, gets smaller. Measured with the font's own widths, so no digit is cut and nothing overlaps. The scene
/// builds the row's pieces with these sizes and leaves their places and widths to this.
/// </summary>
public sealed class TopBarLayout : Behaviour
{
    /// <summary>The row's height below the bar's top edge, and its pieces' heights.</summary>
    public const float RowY = -120f;
    public const float PillHeight = 100f;
    public const float CountHeight = 90f;

    public const float Margin = 28f;
    public const float Gap = 24f;
    public const float IconSize = 110f;
    // From the pill's left end: the icon's centre, then the count's left edge; after the count, the pill's end.
    public const float IconInset = 50f;
    public const float CountInset = 75f;
    public const float CountEnd = 36f;

    public Label? levelText;
    public RectTransform? goldBack;
    public RectTransform? goldIcon;
    public Label? coinText;
    public float rowY = RowY;

    private float levelFontSize;
    private string? laidOutLevel;
    private string? laidOutCoins;
    private float laidOutWidth = -1f;

    protected override void Awake()
    {
        if (levelText is not null) levelFontSize = levelText.FontSize;
    }

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the row out again when the window's width or a text changed.</summary>
    public void Arrange()
    {
        var bar = GetComponent<RectTransform>();
        if (bar is null || levelText is null || goldBack is null || goldIcon is null || coinText is null) return;
        float width = bar.Size.X;
        if (width == laidOutWidth && ReferenceEquals(laidOutLevel, levelText.Text) && ReferenceEquals(laidOutCoins, coinText.Text)) return;
        laidOutWidth = width;
        laidOutLevel = levelText.Text;
        laidOutCoins = coinText.Text;

        float half = width / 2f;
        // The count's box is exactly as wide as its text; the pill wraps the icon and the count.
        float countWidth = MathF.Max(coinText.PreferredWidth, coinText.FontSize);
        float pillWidth = IconInset + CountInset + countWidth + CountEnd;
        float pillLeft = half - Margin - pillWidth;
        goldBack.SizeDelta = new Vector2(pillWidth, goldBack.SizeDelta.Y);
        goldBack.AnchoredPosition = new Vector2(pillLeft + pillWidth / 2f - half, rowY);
        goldIcon.SizeDelta = new Vector2(IconSize, IconSize);
        goldIcon.AnchoredPosition = new Vector2(pillLeft + IconInset - half, rowY);
        var countRect = coinText.RectTransform;
        countRect.SizeDelta = new Vector2(countWidth, countRect.SizeDelta.Y);
        countRect.AnchoredPosition = new Vector2(CountInset, countRect.AnchoredPosition.Y);

        // The level text: centred if it fits left of the coins, else as far right as it can go, else smaller.
        float groupLeft = pillLeft + IconInset - IconSize / 2f;
        float room = groupLeft - Gap - (-half + Margin);
        levelText.FontSize = levelFontSize;
        float levelWidth = levelText.PreferredWidth;
        if (levelWidth > room)
        {
            levelText.FontSize = levelFontSize * room / levelWidth;
            levelWidth = levelText.PreferredWidth;
        }
        float centre = MathF.Min(0f, groupLeft - Gap - levelWidth / 2f);
        var levelRect = levelText.RectTransform;
        levelRect.SizeDelta = new Vector2(levelWidth, levelRect.SizeDelta.Y);
        levelRect.AnchoredPosition = new Vector2(centre, rowY);
    }

    /// <summary>
    /// The count as the top bar shows it: in full below 100,000, then shortened without rounding up
    /// (123K, 9.99M, 12.3M, 2.14B), so it never reads more than the player has.
    /// </summary>
    public static string FormatCoins(long coins)
    {
        if (coins < 100_000) return coins.ToString(CultureInfo.InvariantCulture);
        if (coins < 1_000_000) return (coins / 1000).ToString(CultureInfo.InvariantCulture) + "K";
        if (coins < 1_000_000_000) return Shorten(coins, 1_000_000, "M");
        return Shorten(coins, 1_000_000_000, "B");
    }

    // Three figures: 1.23, 12.3 or 123 units, cut, not rounded; whole numbers, so no binary fraction creeps in.
    private static string Shorten(long coins, long unit, string suffix)
    {
        var c = CultureInfo.InvariantCulture;
        if (coins < 10 * unit)
        {
            long hundredths = coins / (unit / 100);
            return (hundredths / 100).ToString(c) + "." + (hundredths % 100).ToString("00", c) + suffix;
        }
        if (coins < 100 * unit)
        {
            long tenths = coins / (unit / 10);
            return (tenths / 10).ToString(c) + "." + (tenths % 10).ToString(c) + suffix;
        }
        return (coins / unit).ToString(c) + suffix;
    }
}
