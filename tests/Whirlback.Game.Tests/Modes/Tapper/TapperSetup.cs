using Whirlback.Game.Autoplay;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Modes.Tapper;

/// <summary>A mode made outside the game's projects: tap the target a number of times to clear the level.</summary>
public sealed class TapperSetup : LevelSetup
{
    public const string Kind = "tapper";

    public TapperSetup()
    {
        caption = "TAP THE BOX";
        handTaps = true;
        showLevelBar = false;
        praise = ["TAPPED!"];
    }

    public override string TraceKind => Kind;

    public override AutoplayStrategy CreateStrategy(Engine engine) => new TapperStrategy(engine);
}
