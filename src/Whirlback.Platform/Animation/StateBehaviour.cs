namespace Whirlback.Platform.Animation;

/// <summary>
/// A hook on a controller state, told when an animator enters the state, each frame it plays, and when it has
/// left (at the end of the cross-fade out). The state holds a prototype; each animator calls its own copy, made
/// with <see cref="Copy"/>.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    /// <summary>The per-animator copy; fields are copied shallowly. Override to copy mutable fields deeply.</summary>
    public virtual StateBehaviour Copy() => (StateBehaviour)MemberwiseClone();
}
