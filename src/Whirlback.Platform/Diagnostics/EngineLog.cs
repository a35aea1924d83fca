namespace Whirlback.Platform.Diagnostics;

/// <summary>Where the engine reports what went wrong without stopping the frame: failed callbacks, bad data.</summary>
public sealed class EngineLog
{
    private TextWriter _output;

    public EngineLog(TextWriter? output = null)
    {
        _output = output ?? Console.Error;
    }

    /// <summary>Raised for each message, after it is written; tests and the trace listen here.</summary>
    public event Action<LogLevel, string>? Message;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void SetOutput(TextWriter output) => _output = output;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message)
    {
        WarningCount++;
        Write(LogLevel.Warning, message);
    }

    public void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message)
    {
        _output.WriteLine(level == LogLevel.Info ? message : $"{(level == LogLevel.Error ? "error" : "warning")}: {message}");
        Message?.Invoke(level, message);
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
