using Whirlback.Content.Characters;
using Whirlback.Content.Course;
using Whirlback.Content.Sounds;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Builds the enemy template: the brute figure, scowling, in the level's enemy colour, with a standing capsule on a
/// kinematic body (it is moved by its transform and meets the thrower's dynamic body) and its <see cref="Enemy"/>.
/// </summary>
/// <remarks>
/// Feet at the origin, facing +z; tag "Enemy" and layer "Default" on the root, which carries the controller, the body,
/// the capsule and the animator. The shirt is the shared level material "enemy", so colour sets recolour every enemy;
/// a cut gives the halves their own copies before darkening them. Level files may set the <see cref="Enemy"/>'s
/// <c>speed</c>, <c>range</c> and <c>enemyState</c>.
/// </remarks>
public static class EnemyTemplate
{
    public const string Name = "Enemy";
    public const float Radius = 0.45f;

    /// <summary>How far the face scowls, 0 to 100.</summary>
    public const float Scowl = 70f;

    public static GameObject Build(LevelArt art)
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = GameTags.Enemy;
        var model = CharacterFactory.Build(CharacterVariant.Enemy, root);
        model.Body.SharedMaterials = [model.Skin, art["enemy"], model.Bottom];
        int angry = model.FaceRenderer.SharedMesh!.GetBlendShapeIndex(CharacterFace.Angry);
        if (angry >= 0) model.FaceRenderer.SetBlendShapeWeight(angry, Scowl);
        model.Controller.Layers[0].FindState(CharacterAnimatorController.IdleState)?.AddBehaviour(new EnemyIdleStateBehaviour());

        FigureBody.AddStandingCapsule(root, Radius, model.Body.SharedMesh!.Bounds.Max.Y);

        var enemy = root.AddComponent<Enemy>();
        enemy.skinnedMeshRenderer = model.Body;
        enemy.face = model.Face;
        enemy.sliceSound = SoundClips.Clip("slice");
        return root;
    }
}
