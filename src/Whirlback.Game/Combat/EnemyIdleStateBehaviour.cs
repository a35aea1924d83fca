using Whirlback.Platform.Animation;

namespace Whirlback.Game.Combat;

/// <summary>The hook on an enemy's idle state; leaving the state does nothing.</summary>
public sealed class EnemyIdleStateBehaviour : StateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }
}
