using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Input;

/// <summary>A headless input script that cannot be used; the message names the source, the line and the fault.</summary>
/// <remarks>The fault quotes the script's own text, so it is cut to one line with control characters escaped.</remarks>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string sourceName, int lineNumber, string problem)
        : base($"{LogText.OneLine(sourceName)} line {lineNumber}: {LogText.OneLine(problem)}")
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Problem = LogText.OneLine(problem);
    }

    public InputScriptException(string sourceName, string problem)
        : base($"{LogText.OneLine(sourceName)}: {LogText.OneLine(problem)}")
    {
        SourceName = sourceName;
        Problem = LogText.OneLine(problem);
    }

    public string SourceName { get; }

    /// <summary>1-based line of the fault; 0 when the fault is with the whole source.</summary>
    public int LineNumber { get; }

    /// <summary>What is wrong, without the source and line.</summary>
    public string Problem { get; }
}
