namespace Whirlback.Platform.Input;

/// <summary>A headless input script that cannot be used; the message names the source, the line and the fault.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string sourceName, int lineNumber, string problem)
        : base($"{sourceName} line {lineNumber}: {problem}")
    {
        SourceName = sourceName;
        LineNumber = lineNumber;
        Problem = problem;
    }

    public InputScriptException(string sourceName, string problem, Exception innerException)
        : base($"{sourceName}: {problem}", innerException)
    {
        SourceName = sourceName;
        Problem = problem;
    }

    public string SourceName { get; }

    /// <summary>1-based line of the fault; 0 when the fault is with the whole source.</summary>
    public int LineNumber { get; }

    /// <summary>What is wrong, without the source and line.</summary>
    public string Problem { get; }
}
