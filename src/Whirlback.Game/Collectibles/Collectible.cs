using System.Globalization;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>
/// A growth item: shows its number on its first child's world text and wears its colours. What it does to the
/// boomerang is up to whoever touches it (tag "Collectible").
/// </summary>
public sealed class Collectible : Behaviour
{
    /// <summary>The tag the player and the boomerang look for on contact.</summary>
    public const string CollectibleTag = GameTags.Collectible;

    /// <summary>The number shown on the item; display only.</summary>
    [ValueRange(0, 1000)] public int value = 1;

    public ColorPair colorPair;

    protected override void Start()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<WorldText>() is { } text)
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        // Its own material, so one item's colours never reach another sharing the template's.
        if (GetComponentInChildren<Renderer>()?.Material is { } material)
        {
            material.Color = colorPair.color;
            material.SetColor(Material.EmissionColor, colorPair.emission);
        }
    }
}
