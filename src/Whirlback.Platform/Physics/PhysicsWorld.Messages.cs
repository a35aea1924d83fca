using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

// Begin messages: queued during the step, sent right after it to the behaviours of each collider's object and of the
// object that carries its body.
public sealed partial class PhysicsWorld
{
    /// <summary>Sends the begin messages of the last step; the engine calls this right after the step.</summary>
    private void SendMessages()
    {
        // The library meets pairs in an order that changes from one process to the next; the game must not (which
        // of two bodies reaches a trigger first, which of two things a moving body meets first).
        if (_messages.Count > 1) _messages.Sort(MessageOrder);
        for (int i = 0; i < _messages.Count; i++)
        {
            var m = _messages[i];
            if (m.ForA is null)
            {
                ReceivingCollider = m.A;
                DeliverTrigger(m.A.GameObject, m.B);
                if (m.BodyA is not null) DeliverTrigger(m.BodyA, m.B);
                ReceivingCollider = m.B;
                DeliverTrigger(m.B.GameObject, m.A);
                if (m.BodyB is not null) DeliverTrigger(m.BodyB, m.A);
            }
            else
            {
                ReceivingCollider = m.A;
                DeliverCollision(m.A.GameObject, m.ForA);
                if (m.BodyA is not null) DeliverCollision(m.BodyA, m.ForA);
                ReceivingCollider = m.B;
                DeliverCollision(m.B.GameObject, m.ForB!);
                if (m.BodyB is not null) DeliverCollision(m.BodyB, m.ForB!);
            }
        }
        ReceivingCollider = null;
        _messages.Clear();
        _collisionsInUse = 0;
    }

    /// <summary>
    /// During a contact message, the receiver's own collider of the pair (one on a child, when the message reached
    /// the object that carries its body); null outside messages.
    /// </summary>
    public Collider? ReceivingCollider { get; private set; }

    private void DeliverTrigger(GameObject receiver, Collider other)
    {
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The state is tested just before the call, so a behaviour that an earlier handler
            // disabled is skipped.
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                behaviour.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _engine.ReportFailure(behaviour, "OnTriggerEnter", e);
            }
        }
    }

    private void DeliverCollision(GameObject receiver, Collision collision)
    {
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                behaviour.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                _engine.ReportFailure(behaviour, "OnCollisionEnter", e);
            }
        }
    }

    // By the colliders' instance ids, which every engine gives out in the order it makes things.
    private static readonly Comparison<Message> MessageOrder = static (x, y) =>
    {
        int c = x.A.InstanceId.CompareTo(y.A.InstanceId);
        return c != 0 ? c : x.B.InstanceId.CompareTo(y.B.InstanceId);
    };

    private readonly record struct Message(Collider A, Collider B, GameObject? BodyA, GameObject? BodyB, Collision? ForA, Collision? ForB);
}
