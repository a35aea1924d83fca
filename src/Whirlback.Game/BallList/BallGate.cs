using Whirlback.Game.Presentation;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;
using Whirlback.Platform.UI;

namespace Whirlback.Game.BallList;

/// <summary>
/// A numbered wall across the course: a head with at least <see cref="required"/> balls behind it smashes through
/// (the trigger in front of the wall sees it coming); with fewer, the wall stays, and the head hits it.
/// </summary>
/// <remarks>The wall is a child "Wall" tagged "Obstacle"; its number is a world text child "Label".</remarks>
public sealed class BallGate : Behaviour
{
    /// <summary>The children the wall and its number are found by.</summary>
    public const string WallName = "Wall";
    public const string LabelName = "Label";

    /// <summary>The balls the tail needs behind the head, at least; the level data's own check keeps it a sensible count.</summary>
    [ValueRange(1, 100)] public int required = 10;

    public bool Smashed { get; private set; }

    /// <summary>The number's colour while the tail is too short, and once it is long enough.</summary>
    public Platform.Mathematics.Color shortColor = new(1f, 0.42f, 0.42f);
    public Platform.Mathematics.Color enoughColor = new(0.45f, 1f, 0.5f);

    private GameObject? wall;
    private WorldText? label;
    private BallListController? tail;

    protected override void Start()
    {
        wall = Transform.Find(WallName)?.GameObject;
        label = Transform.FindDeep(LabelName)?.GameObject.GetComponent<WorldText>();
        if (label is not null) label.Text = required.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tail = Engine.FindFirst<BallListController>();
    }

    // The number turns green once the tail is long enough, so the player sees how many more taps it takes.
    protected override void Update()
    {
        if (label is not null && !Smashed) label.Color = tail is not null && tail.Count >= required ? enoughColor : shortColor;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Smashed || other.GetComponentInParent<BallListController>() is not { } list) return;
        if (list.Count < required) return;
        Smashed = true;
        var effects = GameController.instance?.GetComponent<EffectController>();
        if (wall is not null)
        {
            var at = wall.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
            effects?.InstantiateDeathParticles(at);
            effects?.InstatiateSmokeParticles(at);
            wall.SetActive(false);
        }
        GameController.instance?.MotivationText?.Show();
        ModeTrace.Write(Engine, BallSetup.Kind, "gate", (required, list.Count), static (w, s) =>
        {
            w.WriteNumber("required", s.required);
            w.WriteNumber("balls", s.Count);
        });
    }
}
