using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Services;

/// <summary>Counts presses on its UI element, 0 to 9 and round again.</summary>
public sealed class TapController : Behaviour, IPointerDownHandler
{
    public int count;
    public GameController? gameController;

    protected override void Start() => gameController = FindFirstObjectByType<GameController>();

    public void OnPointerDown(PointerEventData eventData) => count = count + 1 > 9 ? 0 : count + 1;
}
