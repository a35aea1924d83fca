/*
 * Each overload hands ModeTrace.Write the shared runner kind, an event name and a callback that
 * writes the runner's fields, with an optional extra text or number field last.
 */
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Runner;

/// <summary>The runner mode's trace events (<see cref="RunnerSetup.Kind"/>), each naming its runner and whether it is the player's.</summary>
internal static class RunnerTrace
{
    public static void Write(Engine engine, string what, NPCController runner) =>
        ModeTrace.Write(engine, RunnerSetup.Kind, what, runner, static (w, r) =>
        {
            w.WriteString("runner", r.Name);
            w.WriteBoolean("player", r.isPlayer);
        });

    /// <summary>
    /// The static lambda cannot capture locals, so runner, field and value travel to it as one
    /// tuple.
    /// </summary>
    public static void Write(Engine engine, string what, NPCController runner, string field, string value) =>
        ModeTrace.Write(engine, RunnerSetup.Kind, what, (runner, field, value), static (w, s) =>
        {
            w.WriteString("runner", s.runner.Name);
            w.WriteBoolean("player", s.runner.isPlayer);
            // The caller picks this name; "runner" or "player" would repeat one written above.
            w.WriteString(s.field, s.value);
        });

    public static void Write(Engine engine, string what, NPCController runner, string field, int value) =>
        ModeTrace.Write(engine, RunnerSetup.Kind, what, (runner, field, value), static (w, s) =>
        {
            w.WriteString("runner", s.runner.Name);
            w.WriteBoolean("player", s.runner.isPlayer);
            // Written as a number, so 1 stays 1 rather than the text "1".
            w.WriteNumber(s.field, s.value);
        });
}
