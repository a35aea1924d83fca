using System.Globalization;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>
/// One step of the bonus staircase: its place in the run, its colour and its "x" labels; lights up when the bonus
/// throw passes over it or stops on it.
/// </summary>
public sealed class BonusStep : Behaviour
{
    public const string BonusStepTag = GameTags.BonusStep;
    public const string StepChildName = "Step";

    public const float FlashSeconds = 0.3f;
    public const float FlashGlow = 0.75f;
    public const float LitGlow = 0.7f;
    public const float LitPulse = 0.3f;
    public const float LitPulsesPerSecond = 2.5f;
    public const float WhiteShare = 0.45f;
    public const float GreyShare = 0.6f;
    public const float DimFactor = 0.75f;
    public const float HopHeight = 0.3f;
    public const float HopSeconds = 0.35f;

    /// <summary>0-based place in the run: the bonus index reported to the game controller.</summary>
    public int index;

    public WorldText? textFront;

    /// <summary>A second label on the tread; the shipped steps have none, as one label per step reads best.</summary>
    public WorldText? textTop;

    /// <summary>The own material of the child "Step", taken when the step is made, so recolouring one leaves the others.</summary>
    public Material? material;

    private Color color = Color.White;
    private float flashLeft;
    private float litSeconds = -1f;
    private float glow;

    /// <summary>The reached step: it pulses until the level is left.</summary>
    public bool IsLit => litSeconds >= 0f;

    /// <summary>The glow (a share of the step's own colour) its emission shows now.</summary>
    public float Glow => glow;

    protected override void Awake()
    {
        material = Transform.Find(StepChildName)?.GameObject.GetComponent<Renderer>()?.Material;
    }

    public void SetData(int index, Color color)
    {
        this.index = index;
        this.color = color;
        if (material is not null) material.Color = color;
        var label = "x" + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (textFront is not null) textFront.Text = label;
        if (textTop is not null) textTop.Text = label;
    }

    /// <summary>A short glow as the throw passes over.</summary>
    public void Flash() => flashLeft = FlashSeconds;

    /// <summary>The throw stopped here: the step hops once and keeps pulsing.</summary>
    public void Light()
    {
        if (IsLit) return;
        litSeconds = 0f;
        Transform.TweenJump(Transform.Position, HopHeight, 1, HopSeconds).SetEase(Ease.Linear);
    }

    /// <summary>A step above the reached one: greyed and darker, so the height reached stands out.</summary>
    public void Dim()
    {
        if (material is null) return;
        // Toward its own grey: plain darkening turns the warm steps brown.
        float grey = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;
        material.Color = (Color.Lerp(color, new Color(grey, grey, grey), GreyShare) * DimFactor).WithAlpha(color.A);
    }

    protected override void Update()
    {
        if (flashLeft <= 0f && !IsLit && glow == 0f) return;
        float dt = Engine.Time.DeltaTime;
        float next = 0f;
        if (flashLeft > 0f)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            next = FlashGlow * flashLeft / FlashSeconds;
        }
        if (IsLit)
        {
            litSeconds += dt;
            next = MathF.Max(next, LitGlow + LitPulse * MathF.Sin(litSeconds * LitPulsesPerSecond * 2f * MathF.PI));
        }
        if (next == glow) return;
        glow = next;
        // Toward white as well as brighter: a lit yellow step must still read as lit.
        material?.SetColor(Material.EmissionColor, Color.Lerp(color, Color.White, WhiteShare) * glow);
    }
}
