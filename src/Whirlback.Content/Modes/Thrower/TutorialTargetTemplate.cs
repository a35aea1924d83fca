using Whirlback.Game.UI;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// "TutorialTarget": the marker a level file puts on an enemy or a growth item its lesson teaches, with its order
/// (fields <c>{"TutorialTarget": {"order": 0, "radius": 1}}</c>). Nothing shows of it, and nothing touches it.
/// </summary>
public static class TutorialTargetTemplate
{
    public const string Name = "TutorialTarget";

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.AddComponent<TutorialTarget>();
        return root;
    }
}
