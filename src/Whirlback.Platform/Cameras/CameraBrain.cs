using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;

namespace Whirlback.Platform.Cameras;

/// <summary>How a brain moves from one live camera to the next: an ease over a duration in seconds (0 cuts).</summary>
public readonly record struct CameraBlendDefinition(Ease Ease, float Duration);

/// <summary>
/// Sits on the real camera and places it each frame from the live virtual camera (the enabled one with the
/// highest priority), blending when the live camera changes.
/// </summary>
/// <remarks>
/// Placement runs after every LateUpdate (<see cref="CameraSystem"/>), after the virtual cameras' own updates.
/// On a tie of priorities the live camera stays; otherwise the one enabled last wins. A blend runs in game time
/// from the outgoing camera, which keeps moving while it stays enabled; a change during a blend starts the new
/// blend from where the camera is.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _blendFrom;
    private CameraState _fromState;
    private float _blendElapsed;
    private float _blendDuration;
    private Ease _blendEase;
    private CameraState _output;
    private bool _hasOutput;

    public CameraBlendDefinition DefaultBlend { get; set; } = new(Ease.InOutQuad, 2f);

    /// <summary>The camera that drives this one now; during a blend, the one it blends to.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f;

    /// <summary>Blend progress 0..1 before easing; 1 when not blending.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The state last given to the real camera.</summary>
    public CameraState CurrentState => _output;

    /// <summary>Whether <paramref name="camera"/> shapes the picture now: live, or the outgoing side of a blend.</summary>
    public bool IsLive(VirtualCamera camera) => camera == ActiveVirtualCamera || (IsBlending && camera == _blendFrom);

    protected internal override void OnEnable()
    {
        _hasOutput = false;
        CameraSystem.For(Engine).Register(this);
    }

    protected internal override void OnDisable() => CameraSystem.For(Engine).Unregister(this);

    internal void Place(IReadOnlyList<VirtualCamera> cameras, float deltaTime)
    {
        var chosen = Choose(cameras);
        if (chosen != ActiveVirtualCamera)
        {
            StartBlend(chosen);
            ActiveVirtualCamera = chosen;
        }
        if (chosen is null) return;

        var state = chosen.State;
        if (IsBlending)
        {
            if (_blendFrom is { IsActiveAndEnabled: true } from) _fromState = from.State;
            _blendElapsed += deltaTime;
            // A hair of slack, so sixty frames of 1/60 s finish a one-second blend despite rounding.
            if (_blendElapsed >= _blendDuration - 1e-4f)
            {
                _blendFrom = null;
                _blendDuration = 0f;
            }
            else
            {
                state = CameraState.Lerp(_fromState, state, Easing.Evaluate(_blendEase, _blendElapsed / _blendDuration));
            }
        }

        Transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = state.FieldOfView;
        _output = state;
        _hasOutput = true;
    }

    private VirtualCamera? Choose(IReadOnlyList<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // Later in the list means enabled later, which wins a tie, unless the tie includes the live camera.
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && best != ActiveVirtualCamera)) best = c;
        }
        return best;
    }

    private void StartBlend(VirtualCamera? next)
    {
        var blend = DefaultBlend;
        if (next is null || !_hasOutput || ActiveVirtualCamera is null || !(blend.Duration > 0f))
        {
            _blendFrom = null;
            _blendDuration = 0f;
            return;
        }
        // From the outgoing camera, unless a blend was under way: then from the picture as it stands.
        _blendFrom = IsBlending ? null : ActiveVirtualCamera;
        _fromState = _output;
        _blendElapsed = 0f;
        _blendDuration = blend.Duration;
        _blendEase = blend.Ease;
    }
}
