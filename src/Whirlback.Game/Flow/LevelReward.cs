namespace Whirlback.Game.Flow;

/// <summary>The coin reward of a finished level, computed in single precision as the reward table expects.</summary>
public static class LevelReward
{
    /// <summary>10 raised to log base 2.5 of <paramref name="n"/>, truncated: about n to the power 2.51.</summary>
    public static int Base(int n)
    {
        float exponent = (float)Math.Log(n, 2.5);
        return (int)Math.Min(int.MaxValue, (float)Math.Pow(10.0, exponent));
    }

    /// <summary>base(n) × (bonus index + 1) + 10, with n the level number shown plus one; past level 5,000 or so it stays at the integer ceiling.</summary>
    public static int For(int n, int bonusIndex) => (int)Math.Min(int.MaxValue, (long)Base(n) * (bonusIndex + 1) + 10);
}
