/*
 * Checks how colours are read from hex text and bytes, printed, combined and blended. Channels are
 * floats where 1 is full strength, and arithmetic does not clamp them, so values above 1 are
 * expected in several results.
 */
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Six digits leave alpha at 255, eight give it last, and the case of the letters does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#12aBcD00", 0x12, 0xAB, 0xCD, 0)]
    public void FromHex_ReadsSixAndEightDigits(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// The last rows have the right length or merely a stray space or sign, which a lenient number
    /// parser could let through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF8000F")]
    [InlineData("#GG0000")]
    [InlineData(" #FF8000")]
    [InlineData("#FF 000")]
    [InlineData("#-F8000")]
    public void FromHex_RejectsBadText_NamingIt(string hex)
    {
        var error = Assert.Throws<ArgumentException>(() => Color.FromHex(hex));

        Assert.Contains($"\"{hex}\"", error.Message);
    }

    [Fact]
    public void FromHex_RejectsNull()
    {
        Assert.Throws<ArgumentNullException>(() => Color.FromHex(null!));
    }

    [Fact]
    public void FromBytes_DividesBy255_WithOpaqueDefault()
    {
        // 51 / 255 is 0.2, and the omitted alpha becomes 1.
        var c = Color.FromBytes(255, 0, 51);

        Assert.Equal(new Color(1f, 0f, 0.2f, 1f), c);
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).A);
    }

    /// <summary>
    /// At most three decimals are printed, and negative zero or a value that rounds to it loses its
    /// minus sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "RGBA(1, 0.5, 0, 1)")]
    [InlineData(0.33333f, 0.1f, 0.25f, 0f, "RGBA(0.333, 0.1, 0.25, 0)")]
    [InlineData(-0f, -0.0001f, 2f, 1f, "RGBA(0, 0, 2, 1)")]
    public void ToString_ReadsAsRgba(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, new Color(r, g, b, a).ToString());
    }

    [Fact]
    public void Operators_WorkPerChannel()
    {
        var a = new Color(0.5f, 1f, 0.2f, 1f);
        var b = new Color(0.5f, 0.5f, 1f, 0.5f);

        Assert.Equal(new Color(0.25f, 0.5f, 0.2f, 0.5f), a * b);
        // Scaling includes alpha, which doubles from 1 to 2.
        Assert.Equal(new Color(1f, 2f, 0.4f, 2f), a * 2f);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Color(1f, 1.5f, 1.2f, 1.5f), a + b);
    }

    [Fact]
    public void Lerp_ClampsT_ButLerpUnclampedDoesNot()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(Color.Grey, Color.Lerp(Color.Black, Color.White, 0.5f));
        // Both ends are opaque, so alpha stays 1 while the other channels overshoot to 2.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 2f));
    }

    [Fact]
    public void WithAlpha_KeepsTheColour()
    {
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        // Clear is the all-zero colour, so an unset Color is transparent.
        Assert.Equal(Color.Clear, default);
    }
}
