namespace Whirlback.Platform.Animation;

/// <summary>
/// A shared animation state machine: parameters and layers of states with clips and transitions. Animators
/// that use it keep their own parameter values, layer weights and playing states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private ControllerBinding? _binding;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Controller \"{Name}\" already has a parameter \"{name}\".", nameof(name));
        var parameter = new AnimatorParameter(name, type, defaultValue);
        _parameters.Add(parameter);
        _binding = null;
        return parameter;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(name);
        _layers.Add(layer);
        _binding = null;
        return layer;
    }

    /// <summary>The channel table of every clip in the controller, made once and rebuilt when a clip or the shape changed.</summary>
    internal ControllerBinding Binding
    {
        get
        {
            if (_binding is null || !_binding.IsCurrent(this)) _binding = new ControllerBinding(this);
            return _binding;
        }
    }

    public override string ToString() => $"Controller \"{Name}\"";
}
