namespace Whirlback.Platform.Input;

/// <summary>Something that reports the keyboard of a frame: the window backend, or a test.</summary>
public interface IKeySource
{
    /// <summary>Called once per frame, after <see cref="KeyboardInput.BeginFrame"/>, to set which keys are down.</summary>
    void Feed(int frame, KeyboardInput keys);
}
