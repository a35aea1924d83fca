using System.Globalization;
using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Crowd;

/// <summary>
/// Shows what the crowd's march up the bonus row came to: the reached tile lights up, the tiles beyond it grey, and
/// its factor pops up large above it, over everything, with a sound.
/// </summary>
/// <remarks>Beside the row's <see cref="BonusSection"/>; the crowd's leader calls <see cref="Reached"/> as it reports the step.</remarks>
public sealed class CrowdBonusRow : Behaviour
{
    /// <summary>The big factor; hidden until a tile is reached.</summary>
    public WorldText? multiplierText;

    /// <summary>Where the factor stands over the reached tile's middle, in the row's axes.</summary>
    public Vector3 textOffset = new(0f, 0.8f, 0f);

    /// <summary>How far the factor comes toward the camera from there, so that it stands over its own tile, not the ones beyond.</summary>
    public float textPull = 2f;

    public float textPopSeconds = 0.3f;

    public AudioClip? reachSound;

    private BonusSection? section;

    /// <summary>The factor shown, once a tile was reached.</summary>
    public string? Shown { get; private set; }

    protected override void Start()
    {
        section = GetComponent<BonusSection>();
        multiplierText?.GameObject.SetActive(false);
    }

    public void Reached(BonusStep step)
    {
        if (Shown is not null) return;
        step.Light();
        if (section is not null)
        {
            var steps = section.Steps;
            for (int i = 0; i < steps.Count; i++)
            {
                if (steps[i].index > step.index && !steps[i].IsDestroyed) steps[i].Dim();
            }
        }
        Shown = "x" + (step.index + 1).ToString(CultureInfo.InvariantCulture);
        GetComponent<AudioSource>()?.PlayOneShot(reachSound, 1f);
        if (multiplierText is null) return;
        float depth = section?.stepDims.Z ?? 0f;
        var text = multiplierText.Transform;
        var camera = Camera.Main;
        var over = step.Transform.Position + Transform.TransformVector(textOffset + new Vector3(0f, 0f, depth * 0.5f));
        var toward = camera is null ? -Transform.Forward : VectorMath.NormalizeSafe(camera.Transform.Position - over);
        text.SetPositionAndRotation(over + toward * textPull, camera?.Transform.Rotation ?? Transform.Rotation);
        multiplierText.Text = Shown;
        var scale = text.LocalScale;
        text.LocalScale = Vector3.Zero;
        multiplierText.GameObject.SetActive(true);
        text.TweenLocalScale(scale, textPopSeconds).SetEase(Ease.OutBack);
    }
}
