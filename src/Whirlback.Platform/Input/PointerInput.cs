using System.Collections;
using System.Numerics;

namespace Whirlback.Platform.Input;

/// <summary>The pointer state the game reads during one frame: the primary button, its position and movement, and the touches.</summary>
/// <remarks>
/// Each frame the loop calls <see cref="BeginFrame"/>, then the source feeds that frame's events, then the game reads.
/// Only button 0 exists. On a touch screen it follows the finger whose touch began while the button was up,
/// until that finger ends, is canceled or is no longer reported. Nothing here allocates per frame.
/// </remarks>
public sealed class PointerInput
{
    public const string AxisMouseX = "Mouse X";
    public const string AxisMouseY = "Mouse Y";

    private const int PrimaryButton = 0;

    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private TouchView? _touchList;

    private Vector2 _position;
    private Vector2 _frameStartPosition;
    private bool _hasPosition;

    private bool _held;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;

    // Set while the button is held by a touch rather than by a mouse.
    private bool _heldByTouch;
    private int _primaryFingerId;

    private float _sensitivity = 0.1f;
    private Vector2 _pictureScale = Vector2.One;

    /// <summary>The picture size <see cref="Sensitivity"/> is meant for; other sizes scale the axes to match.</summary>
    public static readonly Vector2 ReferencePicture = new(540f, 960f);

    /// <summary>Scale from pixels of pointer movement to axis units.</summary>
    public float Sensitivity
    {
        get => _sensitivity;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Pointer sensitivity must be a finite number.");
            }

            _sensitivity = value;
        }
    }

    /// <summary>
    /// The picture's size in pixels; the engine sets it each frame. The axes read movement as a share of the
    /// picture, so the same swipe across the same share of a bigger window moves them as much.
    /// </summary>
    public void SetPictureSize(int width, int height) =>
        _pictureScale = new Vector2(ReferencePicture.X / Math.Max(width, 1), ReferencePicture.Y / Math.Max(height, 1));

    /// <summary>Axis units per pixel of movement, along x and y, at this frame's picture size.</summary>
    public Vector2 AxisPerPixel => _pictureScale * _sensitivity;

    /// <summary>Pointer position in pixels, origin at the lower-left corner, z = 0.</summary>
    public Vector3 MousePosition => new(_position, 0f);

    public int TouchCount => _touchCount;

    /// <summary>This frame's touches; valid until the next <see cref="SetTouches"/> or <see cref="BeginFrame"/>.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    /// <summary>A live view of this frame's touches, for code that wants a list.</summary>
    public IReadOnlyList<Touch> TouchList => _touchList ??= new TouchView(this);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        }

        return _touches[index];
    }

    public bool GetMouseButton(int button) => button == PrimaryButton && _held;

    public bool GetMouseButtonDown(int button) => button == PrimaryButton && _pressedThisFrame;

    public bool GetMouseButtonUp(int button) => button == PrimaryButton && _releasedThisFrame;

    /// <summary>"Mouse X" or "Mouse Y": the pointer's movement this frame in pixels times <see cref="Sensitivity"/>, scaled to the reference picture.</summary>
    public float GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(name, AxisMouseX, StringComparison.Ordinal))
        {
            return (_position.X - _frameStartPosition.X) * _sensitivity * _pictureScale.X;
        }

        if (string.Equals(name, AxisMouseY, StringComparison.Ordinal))
        {
            return (_position.Y - _frameStartPosition.Y) * _sensitivity * _pictureScale.Y;
        }

        throw new ArgumentException($"Unknown input axis \"{name}\"; the axes are \"{AxisMouseX}\" and \"{AxisMouseY}\".", nameof(name));
    }

    /// <summary>Starts a frame: clears the press and release edges, the movement and the touches of the last frame.</summary>
    public void BeginFrame()
    {
        _pressedThisFrame = false;
        _releasedThisFrame = false;
        _frameStartPosition = _position;
        _touchCount = 0;
    }

    /// <summary>Presses the primary button at a position; ignored, but for the position, while it is already held.</summary>
    public void PointerDown(Vector2 position)
    {
        MoveTo(position);
        if (_held)
        {
            return;
        }

        _held = true;
        _heldByTouch = false;
        _pressedThisFrame = true;
    }

    public void PointerMove(Vector2 position) => MoveTo(position);

    /// <summary>Releases the primary button at a position; ignored, but for the position, while it is not held.</summary>
    public void PointerUp(Vector2 position)
    {
        MoveTo(position);
        Release();
    }

    /// <summary>Ends a held pointer with a release, as when the window loses focus, and forgets the touches.</summary>
    public void ReleaseAll()
    {
        Release();
        _touchCount = 0;
    }

    /// <summary>Replaces this frame's touches and drives the primary button from them.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        if (touches.Length > _touches.Length)
        {
            // Grows only when more fingers than ever before are down; steady play allocates nothing.
            _touches = new Touch[Math.Max(touches.Length, _touches.Length * 2)];
        }

        touches.CopyTo(_touches);
        _touchCount = touches.Length;

        if (_held && _heldByTouch)
        {
            FollowPrimaryFinger(touches);
        }

        if (!_held)
        {
            foreach (ref readonly Touch touch in touches)
            {
                if (touch.Phase == TouchPhase.Began)
                {
                    PointerDown(touch.Position);
                    _heldByTouch = true;
                    _primaryFingerId = touch.FingerId;
                    break;
                }
            }
        }
    }

    private void FollowPrimaryFinger(ReadOnlySpan<Touch> touches)
    {
        foreach (ref readonly Touch touch in touches)
        {
            if (touch.FingerId != _primaryFingerId)
            {
                continue;
            }

            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                PointerUp(touch.Position);
            }
            else
            {
                MoveTo(touch.Position);
            }

            return;
        }

        // The source stopped reporting the finger without ending it: release where it was last seen.
        Release();
    }

    private void Release()
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        _heldByTouch = false;
        _releasedThisFrame = true;
    }

    private void MoveTo(Vector2 position)
    {
        if (!_hasPosition)
        {
            // The first position ever reported is where the pointer starts, not a jump from the origin.
            _hasPosition = true;
            _frameStartPosition = position;
        }

        _position = position;
    }

    private sealed class TouchView(PointerInput input) : IReadOnlyList<Touch>
    {
        public int Count => input._touchCount;

        public Touch this[int index] => input.GetTouch(index);

        public IEnumerator<Touch> GetEnumerator()
        {
            for (int i = 0; i < input._touchCount; i++)
            {
                yield return input._touches[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
