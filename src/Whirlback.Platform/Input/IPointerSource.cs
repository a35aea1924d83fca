namespace Whirlback.Platform.Input;

/// <summary>Something that reports the pointer events of a frame: the window backend or a headless script.</summary>
public interface IPointerSource
{
    /// <summary>Called once per frame, after <see cref="PointerInput.BeginFrame"/>, to feed that frame's events.</summary>
    void Feed(int frame, PointerInput input);
}
