using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>
/// Draws something with one material per sub-mesh. <see cref="SharedMaterials"/> are shared with every renderer
/// that uses them; <see cref="Material"/> and <see cref="Materials"/> make this renderer's own copies on first use.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] _sharedMaterials = [];
    [Cloned] private bool _ownsMaterials;

    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? [];
            _ownsMaterials = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                _sharedMaterials = [];
            }
            else if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = [value];
            }
            else
            {
                var copy = (Material[])_sharedMaterials.Clone();
                copy[0] = value;
                _sharedMaterials = copy;
            }
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first access.</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first access.</summary>
    public Material[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return _sharedMaterials;
        }
        set
        {
            _sharedMaterials = value ?? [];
            _ownsMaterials = true;
        }
    }

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials) return;
        var own = new Material[_sharedMaterials.Length];
        for (int i = 0; i < own.Length; i++) own[i] = new Material(_sharedMaterials[i]);
        _sharedMaterials = own;
        _ownsMaterials = true;
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // A copy of a renderer with its own materials gets its own again, not the original's.
        if (_ownsMaterials)
        {
            _ownsMaterials = false;
            EnsureOwnMaterials();
        }
    }

    /// <summary>Casts a shadow on the ground.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Shows the shadows of others; blob shadows land on the highest receiver under a caster.</summary>
    public bool ReceiveShadows { get; set; } = true;

    // Place in the render world's list while live; -1 otherwise.
    internal int RenderIndex = -1;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    /// <summary>Drawn with an inverted-hull outline when its material has "_OutlineColor".</summary>
    public bool DrawOutline { get; set; } = true;

    /// <summary>World-space bounds, for culling and sorting.</summary>
    public abstract Bounds WorldBounds { get; }
}
