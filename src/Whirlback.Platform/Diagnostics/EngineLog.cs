namespace Whirlback.Platform.Diagnostics;

/// <summary>Where the engine reports what went wrong without stopping the frame: failed callbacks, bad data.</summary>
/// <remarks>
/// The one log of a run: the trace's <c>log</c> events listen here. A message repeated word for word (a callback
/// failing every frame) is written the first time and then at 10, 100, 1000 … repeats, so one fault cannot flood it.
/// </remarks>
public sealed class EngineLog
{
    private const int MaxRemembered = 1000;

    private TextWriter _output;
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    public EngineLog(TextWriter? output = null)
    {
        _output = output ?? Console.Error;
    }

    /// <summary>Raised for each message written, after it is written; tests and the trace listen here.</summary>
    public event Action<LogLevel, string>? Message;

    /// <summary>Every error reported, repeats included.</summary>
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
        if (level != LogLevel.Info && IsRepeat(message, out int count))
        {
            if (!IsPowerOfTen(count)) return;
            int cut = message.IndexOf('\n');
            message = $"(repeated {count} times) {(cut < 0 ? message : message[..cut].TrimEnd())}";
        }
        _output.WriteLine(level == LogLevel.Info ? message : $"{(level == LogLevel.Error ? "error" : "warning")}: {message}");
        Message?.Invoke(level, message);
    }

    private bool IsRepeat(string message, out int count)
    {
        if (_seen.TryGetValue(message, out count))
        {
            _seen[message] = ++count;
            return true;
        }
        if (_seen.Count < MaxRemembered) _seen[message] = 1;
        count = 1;
        return false;
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
