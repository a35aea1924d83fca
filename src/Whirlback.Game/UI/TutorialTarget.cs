using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.UI;

/// <summary>
/// A tutorial's tap target, placed in a level file at the thing it marks with its place in the lesson
/// (<see cref="order"/>): a level file names templates, not references, so this marker finds the thing under it and
/// follows it. Its solid sphere, on a layer that meets no other, is what the tap's sweep hits; a target that is
/// gone (sliced, shattered, collected) reports it, so the tutorial skips it.
/// </summary>
public sealed class TutorialTarget : Behaviour
{
    public int order;
    /// <summary>How far from the marker the thing it marks may be; also the size of the tap sphere.</summary>
    [ValueRange(0.05, 100)] public float radius = 1f;

    private bool _resolved;
    private GameObject? _marked;
    private Vector3 _offset;

    /// <summary>The thing this marker stands on, or null when nothing was under it.</summary>
    public GameObject? Marked
    {
        get
        {
            Resolve();
            return _marked;
        }
    }

    /// <summary>True once the marked thing was destroyed or hidden; a marker that marks nothing stands for itself.</summary>
    public bool IsGone
    {
        get
        {
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return true;
            Resolve();
            return _marked is not null && (_marked.IsDestroyed || !_marked.ActiveInHierarchy);
        }
    }

    protected override void Awake()
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere is not null) sphere.Radius = radius;
    }

    protected override void Start() => Resolve();

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the marker with the thing it marks.</summary>
    public void Follow()
    {
        Resolve();
        if (_marked is { IsDestroyed: false } m) Transform.Position = m.Transform.Position + _offset;
    }

    private void Resolve()
    {
        if (_resolved || IsDestroyed) return;
        _resolved = true;
        if (GetComponent<SphereCollider>() is { } own) own.Radius = radius;
        var position = Transform.Position;
        var found = new List<Collider>();
        Engine.Physics().OverlapSphere(position, radius, found, Layers.AllLayers, QueryTriggerInteraction.Collide);
        float best = float.MaxValue;
        foreach (var collider in found)
        {
            var owner = collider.AttachedRigidbody?.GameObject ?? collider.GameObject;
            if (owner == GameObject || owner.Layer == GameLayers.Floor || owner.CompareTag(GameTags.Floor)) continue;
            float distance = Vector3.Distance(collider.ClosestPointOnBounds(position), position);
            if (distance < best)
            {
                best = distance;
                _marked = owner;
            }
        }
        if (_marked is not null) _offset = position - _marked.Transform.Position;
        else Engine.Log.Warning($"Tutorial target {order} at {position} marks nothing within {radius}; it stands for itself.");
    }
}
