using System.Text.Json;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Flow;

/// <summary>
/// The trace events of a play mode: each mode writes one event kind of its own ("runner", "crowd", …), with a
/// "what" saying what happened and the fields that matter for it, so scenarios can follow the mode's play.
/// </summary>
/// <remarks>Nothing is built when the run keeps no trace; pass state and a static lambda to keep the call free of garbage.</remarks>
public static class ModeTrace
{
    public static void Write(Engine engine, string kind, string what)
    {
        if (engine.Trace is { } trace) WriteTo(trace, kind, what);
    }

    public static void Write<TState>(Engine engine, string kind, string what, TState state, Action<Utf8JsonWriter, TState> fields)
    {
        if (engine.Trace is { } trace) WriteTo(trace, kind, what, state, fields);
    }

    // Apart from the checks above, so the closures are made only when there is a trace to write.
    private static void WriteTo(TraceWriter trace, string kind, string what) =>
        trace.Write(kind, w => w.WriteString("what", what));

    private static void WriteTo<TState>(TraceWriter trace, string kind, string what, TState state, Action<Utf8JsonWriter, TState> fields) =>
        trace.Write(kind, w =>
        {
            w.WriteString("what", what);
            fields(w, state);
        });
}
