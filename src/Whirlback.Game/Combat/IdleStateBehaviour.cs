using Whirlback.Platform.Animation;

namespace Whirlback.Game.Combat;

/// <summary>The hook on a figure's idle state; leaving the state does nothing.</summary>
public sealed class IdleStateBehaviour : StateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }
}
