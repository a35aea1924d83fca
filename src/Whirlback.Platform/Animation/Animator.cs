using Whirlback.Platform.Core;

namespace Whirlback.Platform.Animation;

/// <summary>
/// Plays a shared <see cref="AnimatorController"/> on its object's tree: parameters, layers with weights, states
/// with cross-fades, events and root motion. Evaluated each frame after tweens (see <see cref="AnimationSystem"/>).
/// </summary>
/// <remarks>
/// Parameter values, layer weights and playing states belong to this animator alone; a copy starts from the
/// controller's defaults. They are made on first use, so a sibling's Awake may already set parameters.
/// </remarks>
public sealed class Animator : Behaviour
{
    [Cloned] private AnimatorController? _controller;
    private AnimatorRuntime? _runtime;
    private bool _wasDisabled;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _runtime = null;
        }
    }

    /// <summary>Lets clips with root motion move and turn this object.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Multiplies the time of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raise clip events; off for characters whose events have no receiver.</summary>
    public bool FireEvents { get; set; } = true;

    /// <summary>Keep parameters and states when disabled; otherwise enabling again starts from the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    protected internal override void OnEnable()
    {
        if (_wasDisabled && !KeepStateOnDisable) _runtime?.Reset();
        AnimationSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        _wasDisabled = true;
        AnimationSystem.Of(Engine).Remove(this);
    }

    /// <summary>Advances and poses by <paramref name="deltaTime"/> seconds now; the animation system calls it each frame.</summary>
    public void Evaluate(float deltaTime) => Runtime?.Evaluate(deltaTime * Speed);

    /// <summary>Binds the controller again to the objects as they are now; their current pose becomes the rest pose.</summary>
    public void Rebind() => _runtime = null;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>True while the trigger is set and no transition has taken it yet.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => _controller?.Binding.ParameterIndex.ContainsKey(name) ?? false;

    public string GetLayerName(int layerIndex) => _controller is { } c && (uint)layerIndex < (uint)c.Layers.Count ? c.Layers[layerIndex].Name : "";

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
        {
            if (_controller.Layers[i].Name == layerName) return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets how much the layer overrides the ones below (0..1); layer 0 always applies in full.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is { } layer) layer.Weight = weight;
    }

    /// <summary>
    /// Switches a layer to the state at once. Layer -1 means the first layer that has the state. The state starts at
    /// <paramref name="normalizedTime"/> (0 start, 0.5 half-way); when left out, a state already playing goes on and
    /// another starts at 0. The pose of this frame already shows the new state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateName, layer, normalizedTime, 0f);

    /// <summary>As <see cref="Play"/>, fading from the current state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateName, layer, normalizedTime, duration);

    public bool HasState(int layerIndex, string stateName) =>
        _controller is { } c && (uint)layerIndex < (uint)c.Layers.Count && c.Layers[layerIndex].FindState(stateName) is not null;

    /// <summary>The state the layer plays; during a cross-fade, the one it fades out of.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        var layer = Layer(layerIndex);
        return layer is null ? default : _runtime!.InfoOf(layer.Source ?? layer.Current);
    }

    /// <summary>During a cross-fade, the state the layer fades into; otherwise empty.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        var layer = Layer(layerIndex);
        return layer?.Source is null ? default : _runtime!.InfoOf(layer.Current);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Source is not null;

    private AnimatorRuntime? Runtime
    {
        get
        {
            if (_runtime is not null) return _runtime;
            if (_controller is null) return null;
            _runtime = new AnimatorRuntime(this, _controller);
            return _runtime;
        }
    }

    private LayerPlayback? Layer(int layerIndex)
    {
        if (Runtime is not { } runtime) return null;
        if ((uint)layerIndex < (uint)runtime.Layers.Length) return runtime.Layers[layerIndex];
        Warn("layer:" + layerIndex, $"{this}: {_controller} has no layer {layerIndex}");
        return null;
    }

    private void Switch(string stateName, int layerIndex, float normalizedTime, float duration)
    {
        if (Runtime is not { } runtime) return;
        var layers = runtime.Controller.Layers;
        AnimatorState? state = null;
        if (layerIndex < 0)
        {
            for (int i = 0; i < layers.Count && state is null; i++)
            {
                state = layers[i].FindState(stateName);
                if (state is not null) layerIndex = i;
            }
        }
        else if (layerIndex < layers.Count)
        {
            state = layers[layerIndex].FindState(stateName);
        }
        if (state is null)
        {
            Warn("state:" + stateName + ":" + layerIndex, $"{this}: {runtime.Controller} has no state \"{stateName}\"{(layerIndex >= 0 ? $" on layer {layerIndex}" : "")}");
            return;
        }
        var layer = runtime.Layers[layerIndex];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (layer.Current?.State == state && layer.Source is null) return;
            normalizedTime = 0f;
        }
        runtime.Begin(layerIndex, state, duration, normalizedTime);
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Parameter(name, type) is int i) _runtime!.Parameters[i] = value;
    }

    private float Get(string name, AnimatorParameterType type) => Parameter(name, type) is int i ? _runtime!.Parameters[i] : 0f;

    private int? Parameter(string name, AnimatorParameterType type)
    {
        if (Runtime is not { } runtime)
        {
            Warn("nocontroller", $"{this} has no controller; parameter \"{name}\" is ignored");
            return null;
        }
        if (!runtime.Binding.ParameterIndex.TryGetValue(name, out int i))
        {
            Warn("param:" + name, $"{this}: {runtime.Controller} has no parameter \"{name}\"");
            return null;
        }
        var actual = runtime.Binding.ParameterTypes[i];
        // Bools and triggers read the same way; so do floats and integers.
        bool fits = actual == type
            || (IsBoolean(actual) && IsBoolean(type))
            || (actual is AnimatorParameterType.Float or AnimatorParameterType.Int && type is AnimatorParameterType.Float or AnimatorParameterType.Int);
        if (!fits)
        {
            Warn("paramtype:" + name, $"{this}: parameter \"{name}\" of {runtime.Controller} is a {actual}, not a {type}");
            return null;
        }
        return i;
    }

    private static bool IsBoolean(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    /// <summary>Reports a fault of the set-up once per controller (or animator, without one) and kind.</summary>
    internal void Warn(string key, string message)
    {
        if (IsAttached) AnimationSystem.Of(Engine).WarnOnce((object?)_controller ?? this, key, message);
    }
}
