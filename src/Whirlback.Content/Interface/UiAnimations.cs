using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Interface;

/// <summary>The animations of the interface: the coin counter's pulse, the praise pop-up, the prompt's fade, the panels' entrance.</summary>
public static class UiAnimations
{
    /// <summary>The child of a panel that springs in: its card, under the dimmed backdrop.</summary>
    public const string PanelCard = "Card";

    private static AnimatorController? _goldPulse;
    private static AnimatorController? _motivation;
    private static AnimatorController? _tapToPlay;
    private static AnimatorController? _clearedPanel;
    private static AnimatorController? _coinSpread;
    private static AnimatorController? _failedPanel;
    /// <summary>
    /// One lock guards the controller slots; it is held while a controller is being built.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>"GoldPulse": the counter swells and settles; played from its middle on each coin.</summary>
    public static AnimatorController GoldPulse() => Once(ref _goldPulse, () =>
    {
        var controller = new AnimatorController("GoldPulse");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Idle", Scale("Idle", 0.1f, (0f, 1f)));
        // Scale rests at 1 until 0.25 s, peaks at 1.4 at 0.33 s and is back at 1 at 0.5 s. The
        // flat first half is why play can start at the middle of the clip: 0.25 s is where the
        // swell begins.
        var clip = Scale("GoldPulse", 0.5f, (0f, 1f), (0.25f, 1f), (0.33f, 1.4f), (0.5f, 1f));
        // The exit time lets the pulse play out before the layer falls back to Idle; no parameter
        // is involved.
        layer.AddState("GoldPulse", clip).AddTransition(layer.DefaultState!).HasExitTime = true;
        return controller;
    });

    /// <summary>"MotivationText": pops in large, holds, then floats up and fades.</summary>
    public static AnimatorController Motivation() => Once(ref _motivation, () =>
    {
        var controller = new AnimatorController("Motivation");
        var layer = controller.AddLayer("Base");
        var hidden = new AnimationClip("Hidden", 0.1f);
        hidden.SetMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), CurveInterpolation.Constant, (0f, 0f));
        layer.DefaultState = layer.AddState("Hidden", hidden);
        var pop = new AnimationClip("MotivationText", 1.4f);
        // Overshoots to 1.25 at 0.18 s and settles at 1 by 0.3 s. The later rise is scale alone,
        // from 1 to 1.05 at 1.4 s; no key moves the position.
        pop.SetScale("", CurveInterpolation.Smooth, (0f, new Vector3(0.2f)), (0.18f, new Vector3(1.25f)), (0.3f, new Vector3(1f)), (1.4f, new Vector3(1.05f)));
        // Full alpha comes at 0.1 s, before the scale peaks, and the fade takes the last 0.35 s,
        // from 1.05 s to 1.4 s.
        pop.SetMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), CurveInterpolation.Linear, (0f, 0f), (0.1f, 1f), (1.05f, 1f), (1.4f, 0f));
        layer.AddState("MotivationText", pop).AddTransition(layer.DefaultState!).HasExitTime = true;
        return controller;
    });

    /// <summary>The tap prompt breathes until "fade_out", then fades and calls OnFadeEnd.</summary>
    public static AnimatorController TapToPlay() => Once(ref _tapToPlay, () =>
    {
        var controller = new AnimatorController("TapToPlay");
        controller.AddParameter("fade_out", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var breathe = new AnimationClip("Breathe", 1.2f, loop: true);
        breathe.SetScale("", CurveInterpolation.Smooth, (0f, new Vector3(1f)), (0.6f, new Vector3(1.08f)), (1.2f, new Vector3(1f)));
        var idle = layer.AddState("Idle", breathe);
        layer.DefaultState = idle;
        var fade = new AnimationClip("FadeOut", 0.35f);
        fade.SetMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), CurveInterpolation.Linear, (0f, 1f), (0.35f, 0f));
        fade.SetScale("", CurveInterpolation.Linear, (0f, new Vector3(1f)), (0.35f, new Vector3(1.3f)));
        fade.AddEvent(0.35f, nameof(TapToPlayButton.OnFadeEnd));
        var fadeState = layer.AddState("FadeOut", fade);
        idle.AddTransition(fadeState).When("fade_out").Duration = 0f;
        return controller;
    });

    /// <summary>The cleared panel springs in and picks its emoji and praise line as it opens.</summary>
    public static AnimatorController ClearedPanel() => Once(ref _clearedPanel, () =>
    {
        var controller = new AnimatorController("ClearedPanel");
        var layer = controller.AddLayer("Base");
        var open = SpringIn("Open");
        open.AddEvent(0f, nameof(LevelClearedPanel.PickRandomEmoji));
        open.AddEvent(0f, nameof(LevelClearedPanel.PickMotivationText));
        layer.DefaultState = layer.AddState("Open", open);
        return controller;
    });

    /// <summary>The failed panel springs in.</summary>
    public static AnimatorController FailedPanel() => Once(ref _failedPanel, () =>
    {
        var controller = new AnimatorController("FailedPanel");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Open", SpringIn("Open"));
        return controller;
    });

    /// <summary>The reward row pops once the panel has opened, then launches the coin spread.</summary>
    public static AnimatorController CoinSpread() => Once(ref _coinSpread, () =>
    {
        var controller = new AnimatorController("CoinSpread");
        var layer = controller.AddLayer("Base");
        var clip = Scale("Reveal", 0.6f, (0f, 0f), (0.3f, 0f), (0.45f, 1.2f), (0.6f, 1f));
        clip.AddEvent(0.6f, nameof(CoinCollector.SpreadCoins));
        layer.DefaultState = layer.AddState("Reveal", clip);
        return controller;
    });

    // The card springs; the backdrop only fades in, so no hard-edged grey box grows over the screen.
    private static AnimationClip SpringIn(string name)
    {
        var clip = new AnimationClip(name, 0.45f);
        clip.SetScale(PanelCard, CurveInterpolation.Smooth, (0f, new Vector3(0.5f)), (0.2f, new Vector3(1.08f)), (0.32f, new Vector3(0.97f)), (0.45f, new Vector3(1f)));
        clip.SetMember("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), CurveInterpolation.Linear, (0f, 0f), (0.15f, 1f));
        return clip;
    }

    private static AnimationClip Scale(string name, float length, params (float Time, float Scale)[] keys)
    {
        var clip = new AnimationClip(name, length);
        clip.SetScale("", CurveInterpolation.Smooth, keys.Select(k => (k.Time, new Vector3(k.Scale))).ToArray());
        return clip;
    }

    private static AnimatorController Once(ref AnimatorController? slot, Func<AnimatorController> build)
    {
        // The test and the assignment happen under the lock, so two threads cannot both build. If
        // the build throws, the slot stays null and the next call tries again.
        lock (Gate) return slot ??= build();
    }
}
