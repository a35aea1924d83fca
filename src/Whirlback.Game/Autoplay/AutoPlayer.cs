using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Autoplay;

/// <summary>
/// A bot that plays through the same pointer a player uses: it presses to start a level, hands the play to the
/// strategy of the level's mode (made afresh at each level load by the level's set-up), and presses the panels'
/// buttons to go on. Deterministic: it decides only from what the scene shows.
/// </summary>
public sealed class AutoPlayer : IPointerSource
{
    private readonly Engine _engine;
    private readonly BotPointer _pointer;
    private readonly Vector2 _home;
    private GameController? _controller;
    private AutoplayStrategy? _strategy;
    private int _clickPanelAt = -1;
    private int _levelLoadedAt;

    public AutoPlayer(Engine engine, int width, int height)
    {
        _engine = engine;
        _home = new Vector2(width * 0.5f, height * 0.5f);
        _pointer = new BotPointer(_home);
    }

    /// <summary>The strategy playing the current level, once one is loaded.</summary>
    public AutoplayStrategy? Strategy => _strategy;

    public void Feed(int frame, PointerInput input)
    {
        var controller = GameController.instance;
        if (controller is null) return;
        _pointer.Begin(input);
        if (controller != _controller)
        {
            // Each level starts as the first did: the finger back in the middle, the strategy's frames counted from
            // the load, so that a replay in the same process plays as its first play.
            _controller = controller;
            _strategy = _engine.FindFirst<LevelSetup>()?.CreateStrategy(_engine);
            _levelLoadedAt = frame;
            if (!_pointer.Held) _pointer.PlaceAt(_home);
        }
        switch (controller.gameState)
        {
            case GAME_STATE.LEVEL_START:
                if (frame > 2) _pointer.Press();
                return;
            case GAME_STATE.LEVEL_PLAYING:
                _strategy?.Play(frame - _levelLoadedAt, _pointer);
                return;
            case GAME_STATE.LEVEL_COMPLETE_PANEL or GAME_STATE.LEVEL_FAILED_PANEL:
                ClickPanel(frame);
                return;
            default:
                if (_pointer.Held) _pointer.Release();
                return;
        }
    }

    // Presses the panel's live button (continue or retry) once the panel has opened and counted up.
    private void ClickPanel(int frame)
    {
        if (_pointer.Held)
        {
            _pointer.Release();
            _clickPanelAt = -1;
            return;
        }
        if (_clickPanelAt < 0) _clickPanelAt = frame + 150;
        if (frame < _clickPanelAt || PanelButtonCentre() is not { } at) return;
        _pointer.PlaceAt(at);
        _pointer.Press();
    }

    private Vector2? PanelButtonCentre()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var button in _engine.FindAll<Button>())
        {
            if (!button.IsInteractable()) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.GetWorldCorners(corners);
            return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        }
        return null;
    }
}
