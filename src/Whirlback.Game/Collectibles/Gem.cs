using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Collectibles;

/// <summary>A pick-up object without behaviour of its own: it keeps the effect spawner at hand and ignores contacts.</summary>
public sealed class Gem : Behaviour
{
    public EffectController? effectController { get; private set; }

    protected override void Start() => effectController = GameController.instance?.GetComponent<EffectController>();
}
