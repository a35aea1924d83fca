using Whirlback.Content.Templates;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// "TutorialTarget": the marker a level file puts on a thing its lesson asks the player to tap, with its order
/// (fields <c>{"TutorialTarget": {"order": 0, "radius": 1}}</c>). Nothing shows of it; its sphere takes the tap.
/// </summary>
public static class TutorialTargetTemplate
{
    public const string Name = "TutorialTarget";

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Layer = PhysicsLayers.TapTarget;
        root.AddComponent<SphereCollider>().Radius = 1f;
        root.AddComponent<TutorialTarget>();
        return root;
    }
}
