namespace Whirlback.Render.Tests;

/// <summary>A test that opens a real window under Xvfb; skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.XvfbRun is null) Skip = NoXvfb;
    }

    internal const string NoXvfb = "xvfb-run is not installed (bash .ci/run installs it): the window test needs a virtual X server";
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/> where xvfb-run is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.XvfbRun is null) Skip = WindowFactAttribute.NoXvfb;
    }
}
