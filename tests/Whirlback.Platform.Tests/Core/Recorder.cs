using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Core;

/// <summary>A shared call log; a plain class, so copies of a recorder write into the same journal.</summary>
public sealed class Journal
{
    /// <summary>Recorders made without a journal take this one, so even their Awake is logged.</summary>
    [ThreadStatic] public static Journal? Ambient;

    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

/// <summary>Logs its lifecycle calls into its journal as "ObjectName.Call".</summary>
public class Recorder : Behaviour
{
    public Journal? journal;
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onUpdate;

    private void Add(string call) => journal?.Add($"{Name}.{call}");

    protected internal override void Awake()
    {
        journal ??= Journal.Ambient;
        Add("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void Start() => Add("Start");

    protected internal override void Update()
    {
        Add("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
