using System.Collections;
using System.Globalization;
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Flow;

// The timed end-of-level sequences and the small coin effects during play.
public sealed partial class GameController
{
    private static readonly WaitForSeconds ClearedDelay = new(1f);
    private static readonly WaitForSeconds FailedDelay = new(0.8f);
    private static readonly WaitForSeconds ReloadDelay = new(2.9f);
    private static readonly WaitForSeconds PulseDelay = new(0.8f);

    public const float TopBarFadeSeconds = 0.4f;
    public const float ConfettiDistance = 4f;
    public const float ConfettiLifetime = 3f;

    /// <summary>1 s after the finish: the reward, the cleared panel, the saved total, then the top bar fades.</summary>
    public IEnumerator ShowLevelClearedPanel(int bonusIndex)
    {
        yield return ClearedDelay;
        currLevelCoins = LevelReward.For(currLevelIndex + 1, bonusIndex);
        levelClearedPanel?.GetComponent<LevelClearedPanel>()?.SetCoins(coins, currLevelCoins);
        levelClearedPanel?.SetActive(true);
        PlaySound(levelClearSound);
        gameState = GAME_STATE.LEVEL_COMPLETE_PANEL;
        SaveScore();
        topBar?.GetComponent<CanvasGroup>()?.TweenAlpha(0f, TopBarFadeSeconds);
    }

    public IEnumerator ShowLevelFailedPanel()
    {
        yield return FailedDelay;
        levelFailedPanel?.SetActive(true);
        PlaySound(levelFailSound);
        gameState = GAME_STATE.LEVEL_FAILED_PANEL;
    }

    // On the cues source, so a jingle does not cut off the coin and slice sounds.
    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null) cuesAudio?.PlayOneShot(clip, 1f);
    }

    /// <summary>Next frame: confetti 4 units in front of the camera, riding with it, gone 3 s later.</summary>
    public IEnumerator FireConfetti()
    {
        yield return null;
        var camera = Camera.Main;
        if (endParticles is null || camera is null) yield break;
        var confetti = Instantiate(endParticles, camera.Transform);
        confetti.Transform.Position = camera.Transform.Position + camera.Transform.Forward * ConfettiDistance;
        Destroy(confetti, ConfettiLifetime);
    }

    public IEnumerator GotoNextLevelCoroutine()
    {
        yield return ReloadDelay;
        Engine.LoadScene(AppController.LevelScene);
    }

    public IEnumerator DisableCoroutine(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        obj.SetActive(false);
    }

    public IEnumerator PulseGoldCoroutine(int value, GameObject temp)
    {
        yield return PulseDelay;
        PulseGold();
        AddScore(value);
        temp.SetActive(false);
    }

    /// <summary>A pooled coin burst at <paramref name="position"/>, back in the pool after 0.5 s, and the coin sound.</summary>
    public void InstantiateCoinParticles(Vector3 position)
    {
        if (coinParticles is not null && ObjectPool.instance?.GetObject(coinParticles) is { } burst)
        {
            burst.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            StartRoutine(DisableCoroutine(burst, 0.5f));
        }
        effectsAudio?.PlayOneShot(coinSound, 1f);
    }

    /// <summary>Restarts the coin icon's pulse from its middle.</summary>
    public void PulseGold()
    {
        if (goldIcon is { } icon && icon.Transform.ChildCount > 0)
            icon.Transform.GetChild(0).GameObject.GetComponent<Animator>()?.Play("GoldPulse", -1, 0.5f);
    }

    /// <summary>A "+value" text that flies from a world point to the coin icon and pays out on the way.</summary>
    public void InitFloatingPoint(Vector3 position, int value)
    {
        if (floatingPointPrefab is null || canvas is null) return;
        var copy = Instantiate(floatingPointPrefab);
        copy.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        copy.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        copy.Transform.LocalScale = Vector3.One;
        copy.RectTransform.AnchoredPosition = ToCanvasPosition(position);
        if (goldIcon is not null) copy.Transform.TweenPosition(goldIcon.Transform.Position, 1f);
        StartRoutine(PulseGoldCoroutine(value, copy.GameObject));
        Destroy(copy.GameObject, 1.2f);
    }

    public void PlaceTapGesture(Vector3 position)
    {
        if (touchGesture is null) return;
        var p = ToCanvasPosition(position);
        touchGesture.Transform.LocalPosition = new Vector3(p.X, p.Y, 1f);
    }

    /// <summary>A world point in canvas units from the canvas centre, through the main camera's viewport.</summary>
    public Vector2 ToCanvasPosition(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null || canvasRectTransform is null) return Vector2.Zero;
        var viewport = camera.WorldToViewportPoint(world);
        var size = canvasRectTransform.Size;
        return new Vector2(viewport.X * size.X - size.X * 0.5f, viewport.Y * size.Y - size.Y * 0.5f);
    }
}
