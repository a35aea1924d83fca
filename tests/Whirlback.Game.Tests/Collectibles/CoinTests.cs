/*
 * Follows a coin from rest through a touch to being counted, in a PickupWorld with a camera, a
 * gold icon and a controller. CoinScene places the coin, with or without a coin plane, and steps
 * once so it has started. Touch causes the contact, and StepUntil advances frames until a
 * condition holds and returns how many it took, which the tests use to time the half-second
 * flight. The plane decides the target: the icon's ray meets it, or the world origin is used.
 */
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Collectibles;

public class CoinTests
{
    private static readonly Vector3 CoinAt = new(2f, -1f, 6f);

    private static (PickupWorld World, Coin Coin) CoinScene(bool withCoinPlane)
    {
        // The icon at the screen's centre: its ray runs straight down the camera's axis.
        var w = new PickupWorld(new Vector2(270f, 480f));
        if (withCoinPlane) CoinTemplate.AddCoinPlane(w.Camera, distance: 10f);
        var coin = w.Engine.Instantiate(CoinTemplate.Build(), CoinAt, Quaternion.Identity).GetComponent<Coin>()!;
        w.Step();
        return (w, coin);
    }

    [Fact]
    public void Coin_AtRest_SpinsInPlace_AboutItsUpAxis_AndIsNotCounted()
    {
        var (w, coin) = CoinScene(withCoinPlane: true);
        // Deconstructing the tuple leaves no owner for the world, so this declaration disposes it,
        // and its engine, at the end of the test.
        using var _ = w;
        float before = coin.Transform.EulerAngles.Y;
        w.Step(30); // 0.5 s at 180 degrees a second

        Assert.Equal(90f, coin.Transform.EulerAngles.Y - before, 1f);
        Assert.Equal(CoinAt, coin.Transform.Position);
        Assert.False(coin.move);
        Assert.Equal(0, w.Controller.currLevelCoins);
    }

    public static TheoryData<bool, Vector3> Targets => new()
    {
        // a coin plane 10 in front of the camera (its near face), or none: then the world origin
        { true, new Vector3(0f, 0f, 9.975f) },
        { false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TouchedCoin_FliesShrinkingToTheSpotUnderTheGoldIcon_ThenIsCountedOnceAndGoes(bool withCoinPlane, Vector3 target)
    {
        var (w, coin) = CoinScene(withCoinPlane);
        using var _ = w;
        w.Touch(CoinAt);
        // A result of -1 means the condition was not met, so this guards the later steps against a
        // touch that had no effect.
        Assert.NotEqual(-1, w.StepUntil(() => coin.move));
        Assert.Equal(CoinAt, coin.startPosition);
        Assert.Contains(w.CoinSound, w.Played);

        // Half the flight: half the way there, at three quarters of its size.
        w.StepUntil(() => coin.lerpTime >= 0.25f - 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Lerp(CoinAt, target, 0.5f), coin.Transform.Position) < 0.01f);
        Assert.Equal(0.75f, coin.Transform.LocalScale.X, 0.01f);

        int frames = w.StepUntil(() => coin.IsDestroyed);
        // The remaining 0.25 s is 15 frames, give or take one for rounding.
        Assert.InRange(frames, 14, 16);
        Assert.True(Vector3.Distance(target, coin.Transform.Position) < 1e-3f);
        Assert.Equal(0.5f, coin.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(1, w.Controller.currLevelCoins);
        // Stepping on after the coin is gone shows that the count is not raised again.
        w.Step(30);
        Assert.Equal(1, w.Controller.currLevelCoins);
    }

    [Fact]
    public void SecondContact_DuringTheFlight_RestartsFromWhereTheCoinIs_ButKeepsItsTime()
    {
        var (w, coin) = CoinScene(withCoinPlane: true);
        using var _ = w;
        w.Touch(CoinAt);
        w.StepUntil(() => coin.move);
        int toMidway = w.StepUntil(() => coin.lerpTime >= 0.25f - 1e-4f);
        var midway = coin.Transform.Position;

        w.Touch(midway);
        int toSecond = w.StepUntil(() => coin.startPosition != CoinAt);
        Assert.InRange(toSecond, 1, 3);
        // The path is about 4.56 long over 30 frames, roughly 0.15 a frame, so up to three frames
        // between the sample and the contact move the coin less than 0.5.
        Assert.True(Vector3.Distance(midway, coin.startPosition) < 0.5f);
        Assert.True(coin.lerpTime > 0.25f);

        int rest = w.StepUntil(() => coin.IsDestroyed);
        // The added 1 is the frame in which the flight began, whose count was not kept. The total
        // must stay near 30 frames, since the contact replaces the start position but not
        // lerpTime.
        Assert.InRange(1 + toMidway + toSecond + rest, 29, 31); // half a second in all, not lengthened
        Assert.Equal(1, w.Controller.currLevelCoins);
    }

    [Fact]
    public void FlyingCoin_FollowsTheIconsSpot_WhenTheCameraMoves()
    {
        var (w, coin) = CoinScene(withCoinPlane: true);
        using var _ = w;
        w.Touch(CoinAt);
        w.StepUntil(() => coin.move);
        w.Step(5);
        // Moving the camera mid-flight shifts the icon's spot by the same amount, to (3, 1,
        // 9.975). A target fixed at the moment of touch would bring the coin down at (0, 0,
        // 9.975).
        w.Camera.Transform.Position = new Vector3(3f, 1f, 0f);

        w.StepUntil(() => coin.IsDestroyed);
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 9.975f), coin.Transform.Position) < 1e-3f);
    }
}
