using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.UI;

/// <summary>What a lesson's step asks the player to do with the thing it marks.</summary>
public enum TutorialLesson
{
    /// <summary>Nothing a lesson can teach is under the marker: the step is passed over.</summary>
    None,

    /// <summary>An enemy: steer toward it and let go, so that the boomerang cuts it.</summary>
    Throw,

    /// <summary>A growth item: steer into it.</summary>
    Steer,
}

/// <summary>
/// A step of a tutorial, placed in a level file at the thing it marks with its place in the lesson
/// (<see cref="order"/>): a level file names templates, not references, so this marker finds the thing under it and
/// follows it. An enemy under it makes a throwing step, a growth item a steering one; a step ends when its thing is
/// gone (cut or collected).
/// </summary>
public sealed class TutorialTarget : Behaviour
{
    public int order;

    /// <summary>How far from the marker the thing it marks may be.</summary>
    [ValueRange(0.05, 100)] public float radius = 1f;

    /// <summary>
    /// How far ahead of the thrower (along the run) the step begins and the game waits for the player; 0 takes the
    /// lesson's own (<see cref="Tutorial.ThrowAhead"/>, <see cref="Tutorial.SteerAhead"/>).
    /// </summary>
    [ValueRange(0, 100)] public float markAhead;

    private bool _resolved;
    private GameObject? _marked;
    private Vector3 _offset;
    private TutorialLesson _lesson;

    /// <summary>The thing this marker stands on, or null when nothing was under it.</summary>
    public GameObject? Marked
    {
        get
        {
            Resolve();
            return _marked;
        }
    }

    public TutorialLesson Lesson
    {
        get
        {
            Resolve();
            return _lesson;
        }
    }

    /// <summary>True once the marked thing was destroyed or hidden (or the marker itself).</summary>
    public bool IsGone
    {
        get
        {
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return true;
            Resolve();
            return _marked is not null && (_marked.IsDestroyed || !_marked.ActiveInHierarchy);
        }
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
        var position = Transform.Position;
        var found = new List<Collider>();
        Engine.Physics().OverlapSphere(position, radius, found, Layers.AllLayers, QueryTriggerInteraction.Collide);
        // Only what a lesson teaches counts: a wall or the floor beside the thing must not stand in for it.
        float best = float.MaxValue;
        foreach (var collider in found)
        {
            // The tagged object itself: it is what a cut or a pick-up destroys.
            var thing = collider.GameObject;
            if (thing == GameObject || LessonOf(thing) == TutorialLesson.None) continue;
            float distance = Vector3.Distance(collider.ClosestPointOnBounds(position), position);
            if (distance < best)
            {
                best = distance;
                _marked = thing;
            }
        }
        if (_marked is not null)
        {
            _offset = position - _marked.Transform.Position;
            _lesson = LessonOf(_marked);
        }
        else
        {
            Engine.Log.Warning($"Tutorial target {order} at {position} marks no enemy or growth item within {radius}; its step is passed over.");
        }
    }

    private static TutorialLesson LessonOf(GameObject thing) => thing.Tag switch
    {
        GameTags.Enemy => TutorialLesson.Throw,
        GameTags.Collectible => TutorialLesson.Steer,
        _ => TutorialLesson.None,
    };
}
