using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Combat;

/// <summary>A pool of health from 0 to <see cref="MAX_HEALTH"/> that dies once, when it reaches 0.</summary>
public sealed class Health : Behaviour
{
    /// <summary>Raised once, at death.</summary>
    public readonly EventList onDie = new();

    [ValueRange(0.01, 1_000_000)] public float MAX_HEALTH = 10f;

    /// <summary>Set once at death; damage is ignored afterwards.</summary>
    public bool isDead;

    [Cloned] private float _currHealth = 10f;

    /// <summary>Kept in [0, <see cref="MAX_HEALTH"/>]; full when the component first becomes active.</summary>
    public float currHealth
    {
        get => _currHealth;
        set => _currHealth = Scalar.Clamp(value, 0f, MAX_HEALTH);
    }

    protected override void Start() => currHealth = MAX_HEALTH;

    /// <summary>Takes <paramref name="damage"/> off; negative damage heals, up to full.</summary>
    public void TakeDamage(float damage)
    {
        if (isDead) return;
        currHealth = _currHealth - damage;
        if (_currHealth <= 0f)
        {
            isDead = true;
            onDie.Invoke();
        }
    }
}
