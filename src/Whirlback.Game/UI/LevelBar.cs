using System.Globalization;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// The level progress bar: a fill between the current level's number and the next one's, with the subgoal circles
/// along it. It only draws what it is told; <see cref="LevelBarDriver"/> tells it.
/// </summary>
public sealed class LevelBar : Behaviour
{
    /// <summary>Where the subgoal circles sit along the bar, as shares of the fill: the driver ticks each as the fill reaches it.</summary>
    public static ReadOnlySpan<float> SubgoalMarks => [0.33f, 0.66f, 1f];

    public Image? levelBarForeground;
    public Image? levelBarBackground;
    public Label? currentLevelText;
    public Label? nextLevelText;
    public float currFillAmount;
    public List<SubgoalCircle> subgoalCircles = new();

    public void SetProgress(float progress)
    {
        currFillAmount = float.IsNaN(progress) ? 0f : progress;
        UpdateFillAmount();
    }

    public void UpdateFillAmount()
    {
        if (levelBarForeground is not null) levelBarForeground.FillAmount = currFillAmount;
    }

    /// <summary>Shows index + 1 and index + 2; in 64 bits, since the index comes from an editable save.</summary>
    public void SetLevel(int index)
    {
        long shown = (long)index + 1;
        if (currentLevelText is not null) currentLevelText.Text = shown.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null) nextLevelText.Text = (shown + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the bar into the state of that many passed subgoals at once; other counts change nothing.</summary>
    public void SetSubgoals(int subgoals)
    {
        // Each count needs the circles it names (0 needs one): with fewer, nothing is touched.
        if (subgoals is >= 0 and <= 2 && subgoals < subgoalCircles.Count)
        {
            for (int i = 0; i < subgoals; i++) subgoalCircles[i].SetCompleted(false);
            subgoalCircles[subgoals].SetActive();
            currFillAmount = subgoals switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        }
        UpdateFillAmount();
    }

    /// <summary>Completes circle <paramref name="index"/> with its tick animation and moves the fill to its mark.</summary>
    public void SetSubgoalComplete(int index)
    {
        if ((uint)index >= (uint)subgoalCircles.Count) return;
        subgoalCircles[index].SetCompleted(true);
        if (index >= SubgoalMarks.Length) return;
        currFillAmount = SubgoalMarks[index];
        UpdateFillAmount();
    }

    public void SetSubgoalActive(int index)
    {
        if ((uint)index < (uint)subgoalCircles.Count) subgoalCircles[index].SetActive();
    }
}
