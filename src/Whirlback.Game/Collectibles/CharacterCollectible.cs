using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Collectibles;

/// <summary>A figure the crowd can take; the crowd characters set <see cref="collected"/> once they have it.</summary>
public sealed class CharacterCollectible : Behaviour
{
    public const string IdleOffsetParameter = "idle_cycle_offset";

    /// <summary>False until a crowd character takes the figure; it never goes back.</summary>
    public bool collected;

    public Animator? animator { get; private set; }

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        // A random idle phase, so a group of waiting figures does not move in step.
        animator?.SetFloat(IdleOffsetParameter, Engine.Random.Range(0f, 1f));
    }
}
