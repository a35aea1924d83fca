using Whirlback.Game.Autoplay;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Modes.Tapper;

/// <summary>The bot taps every ten frames, holding each tap five, through the pointer a player uses.</summary>
public sealed class TapperStrategy(Engine engine) : AutoplayStrategy(engine)
{
    public override void Play(int frame, BotPointer pointer)
    {
        if (pointer.Held && frame % 10 == 5) pointer.Release();
        else if (!pointer.Held && frame % 10 == 0) pointer.Press();
    }
}
