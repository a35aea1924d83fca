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
    public int required = 10;

    public bool smashed { get; private set; }

    private GameObject? wall;

    protected override void Start()
    {
        wall = Transform.Find("Wall")?.GameObject;
        if (Transform.FindDeep("Label")?.GameObject.GetComponent<WorldText>() is { } label)
            label.Text = required.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (smashed || other.GetComponentInParent<BallListController>() is not { } list) return;
        if (list.Count < required) return;
        smashed = true;
        var effects = GameController.instance?.GetComponent<EffectController>();
        if (wall is not null)
        {
            var at = wall.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
            effects?.InstantiateDeathParticles(at);
            effects?.InstatiateSmokeParticles(at);
            wall.SetActive(false);
        }
        GameController.instance?.MotivationText?.Show();
        Engine.Trace?.Write("ball", w =>
        {
            w.WriteString("what", "gate");
            w.WriteNumber("required", required);
            w.WriteNumber("balls", list.Count);
        });
    }
}
