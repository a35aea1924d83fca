using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.BallList;

/// <summary>A physical ball that bounces back to the same height after every contact, whatever speed it landed with.</summary>
public sealed class Ball : Behaviour
{
    public float jumpSpeed = 5f;

    /// <summary>A bounce is due at the next physics step.</summary>
    public bool addUpwardVel { get; private set; }

    public Rigidbody? rb { get; private set; }

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => addUpwardVel = true;

    protected override void FixedUpdate()
    {
        if (!addUpwardVel || rb is null) return;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(Vector3.UnitY * jumpSpeed, ForceMode.Impulse);
        addUpwardVel = false;
    }
}
