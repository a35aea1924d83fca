/*
 * Switches a row of icons on by count and marks single ones passed by swapping their sprite, which
 * nothing here swaps back.
 */
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>A row of sublevel icons; each passed sublevel shows the passed picture.</summary>
public sealed class SublevelCounter : Behaviour
{
    public List<GameObject> sublevelIcons = new();
    public Sprite? passedSublevelSprite;

    public void SetNumSublevels(int numSublevels)
    {
        // A count of 0 or less hides every icon.
        for (int i = 0; i < sublevelIcons.Count; i++) sublevelIcons[i].SetActive(i < numSublevels);
    }

    public void UpdateSublevelCounter(int index)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negatives too.
        if ((uint)index >= (uint)sublevelIcons.Count) return;
        if (sublevelIcons[index].GetComponent<Image>() is { } image) image.Sprite = passedSublevelSprite;
    }
}
