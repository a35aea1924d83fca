using System.Numerics;

namespace Whirlback.Platform.Input;

/// <summary>Where a finger is in its contact with the screen during one frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during one frame; positions in pixels, origin at the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
