using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Builds the police figure of the crowd mode: the capped police build on a kinematic capsule, tagged "Enemy", with
/// its <see cref="Police"/> (three hits).
/// </summary>
/// <remarks>
/// The root sits <see cref="PivotHeight"/> above the feet, the height at which <see cref="EnemySpawner"/> places its
/// figures, so a spawner on the floor stands them on it. Level files may set the <see cref="Police"/>'s <c>health</c>.
/// </remarks>
public static class PoliceTemplate
{
    public const string Name = "Police";
    public const float PivotHeight = 0.66f;
    public const float Radius = 0.4f;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = GameTags.Enemy;
        var model = CharacterFactory.Build(CharacterVariant.Police, root);
        model.Model.LocalPosition = new Vector3(0f, -PivotHeight, 0f);
        model.Controller.Layers[0].FindState(CharacterAnimatorController.IdleState)?.AddBehaviour(new IdleStateBehaviour());

        FigureBody.AddStandingCapsule(root, Radius, model.Body.SharedMesh!.Bounds.Max.Y, bottom: -PivotHeight);

        root.AddComponent<Police>();
        return root;
    }
}
