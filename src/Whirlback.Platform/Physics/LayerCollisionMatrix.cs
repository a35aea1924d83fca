namespace Whirlback.Platform.Physics;

/// <summary>Which pairs of the 32 layers meet in contacts and triggers; every pair does until the game's data says otherwise.</summary>
/// <remarks>Symmetric: ignoring (a, b) also ignores (b, a). Queries are filtered by their own layer mask, not by this.</remarks>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerCollisionMatrix()
    {
        CollideAll();
    }

    /// <summary>Raised after any change, so the world can drop contacts the change forbids.</summary>
    internal event Action? Changed;

    internal bool Collide(int a, int b) => ((_rows[a] >> b) & 1u) != 0;

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !Collide(a, b);
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        else
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        Changed?.Invoke();
    }

    /// <summary>The layers that meet <paramref name="layer"/>, as a bit mask.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_rows[layer]);
    }

    /// <summary>Sets the layers that meet <paramref name="layer"/>; the other rows change to keep the matrix symmetric.</summary>
    public void SetCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        uint bits = unchecked((uint)mask);
        for (int other = 0; other < 32; other++)
        {
            bool collide = ((bits >> other) & 1u) != 0;
            if (collide)
            {
                _rows[layer] |= 1u << other;
                _rows[other] |= 1u << layer;
            }
            else
            {
                _rows[layer] &= ~(1u << other);
                _rows[other] &= ~(1u << layer);
            }
        }
        Changed?.Invoke();
    }

    public void CollideAll()
    {
        Array.Fill(_rows, uint.MaxValue);
        Changed?.Invoke();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }
}
