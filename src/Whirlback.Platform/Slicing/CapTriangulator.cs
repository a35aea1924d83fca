using System.Numerics;
using System.Runtime.CompilerServices;

namespace Whirlback.Platform.Slicing;

/// <summary>Ear clipping of one cap polygon with its holes, in the cut plane's 2D coordinates.</summary>
/// <remarks>
/// The outer loop runs counter-clockwise, holes clockwise. Holes are bridged into the outer loop first (each from
/// its rightmost point to a visible outer point), so one weakly simple ring remains. Triangles come out
/// counter-clockwise, as point indices. Work arrays are kept from call to call.
/// </remarks>
internal sealed class CapTriangulator
{
    private int[] _point = new int[64];
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private int _nodeCount;
    private readonly List<int> _holes = new();
    private readonly Comparison<int> _rightmostFirst;
    private Vector2[] _points = [];

    public CapTriangulator()
    {
        _rightmostFirst = (x, y) => At(RightmostNode(y)).X.CompareTo(At(RightmostNode(x)).X);
    }

    /// <summary>Starts a polygon over <paramref name="points"/>; the outer loop is added next.</summary>
    public void Begin(Vector2[] points)
    {
        _points = points;
        _nodeCount = 0;
        _holes.Clear();
    }

    /// <summary>Adds a loop as a ring of nodes and returns its first node.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int AddRing(ReadOnlySpan<int> loop)
    {
        int first = _nodeCount;
        for (int i = 0; i < loop.Length; i++)
        {
            int node = NewNode(loop[i]);
            _prev[node] = i == 0 ? first + loop.Length - 1 : node - 1;
            _next[node] = i == loop.Length - 1 ? first : node + 1;
        }
        return first;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddHole(ReadOnlySpan<int> loop)
    {
        if (loop.Length < 3) return;
        _holes.Add(AddRing(loop));
    }

    /// <summary>Bridges the holes into the outer ring starting at <paramref name="outer"/> and clips it into triangles.</summary>
    public void Triangulate(int outer, List<int> triangles)
    {
        if (_holes.Count > 0) outer = BridgeHoles(outer);
        ClipEars(outer, triangles);
    }

    private int NewNode(int point)
    {
        if (_nodeCount == _point.Length)
        {
            int size = _point.Length * 2;
            Array.Resize(ref _point, size);
            Array.Resize(ref _prev, size);
            Array.Resize(ref _next, size);
        }
        _point[_nodeCount] = point;
        return _nodeCount++;
    }

    private Vector2 At(int node) => _points[_point[node]];

    // Twice the signed area of (a, b, c): positive when they turn counter-clockwise.
    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClipEars(int ear, List<int> triangles)
    {
        // Strict ears first; when a whole lap finds none (rounding, touching loops), accept a flat ear, and
        // failing that clip where we stand, so the loop always ends.
        int mode = 0;
        int stop = ear;
        while (_prev[ear] != _next[ear])
        {
            int prev = _prev[ear];
            int next = _next[ear];
            if (mode == 2 || IsEar(ear, mode == 1))
            {
                triangles.Add(_point[prev]);
                triangles.Add(_point[ear]);
                triangles.Add(_point[next]);
                _next[prev] = next;
                _prev[next] = prev;
                ear = next;
                stop = next;
                mode = 0;
                continue;
            }
            ear = next;
            if (ear == stop) mode++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsEar(int ear, bool allowFlat)
    {
        int prev = _prev[ear];
        int next = _next[ear];
        var a = At(prev);
        var b = At(ear);
        var c = At(next);
        double area = Cross(a, b, c);
        if (allowFlat ? area < 0 : area <= 0) return false;
        if (area == 0) return true;
        for (int r = _next[next]; r != prev; r = _next[r])
        {
            var p = At(r);
            if (p == a || p == b || p == c) continue;
            // Only reflex (or flat) corners can poke into an ear.
            if (InTriangle(a, b, c, p) && Cross(At(_prev[r]), p, At(_next[r])) <= 0) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BridgeHoles(int outer)
    {
        // Rightmost holes first, so each bridge sees the holes already joined as part of the outline.
        _holes.Sort(_rightmostFirst);
        foreach (int hole in _holes)
        {
            int m = RightmostNode(hole);
            int bridge = FindBridge(m, outer);
            if (bridge < 0) continue;
            Split(bridge, m);
        }
        return outer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RightmostNode(int start)
    {
        int best = start;
        for (int n = _next[start]; n != start; n = _next[n])
        {
            var p = At(n);
            var q = At(best);
            if (p.X > q.X || (p.X == q.X && p.Y < q.Y)) best = n;
        }
        return best;
    }

    // An outline node that can see hole node m: cast a ray to +x, take the nearest edge it hits, then prefer any
    // reflex corner inside the triangle (m, hit, edge end) that makes the smallest angle with the ray.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindBridge(int m, int outer)
    {
        var mp = At(m);
        double hitX = double.PositiveInfinity;
        int candidate = -1;
        int n = outer;
        do
        {
            var a = At(n);
            var b = At(_next[n]);
            // Edges that climb past the ray's height face the hole from its right on a counter-clockwise outline.
            if (a.Y <= mp.Y && mp.Y <= b.Y && a.Y != b.Y)
            {
                double x = a.X + (mp.Y - (double)a.Y) * (b.X - (double)a.X) / (b.Y - (double)a.Y);
                if (x >= mp.X && x < hitX)
                {
                    hitX = x;
                    candidate = a.X > b.X ? n : _next[n];
                    if (x == mp.X) return a.Y == mp.Y ? n : b.Y == mp.Y ? _next[n] : candidate;
                }
            }
            n = _next[n];
        }
        while (n != outer);
        if (candidate < 0) return -1;

        var cp = At(candidate);
        var hit = new Vector2((float)hitX, mp.Y);
        int best = candidate;
        double bestTan = double.PositiveInfinity;
        var t0 = mp.Y < cp.Y ? mp : hit;
        var t1 = mp.Y < cp.Y ? hit : mp;
        n = outer;
        do
        {
            var p = At(n);
            if (p.X >= mp.X && p.X <= cp.X && p != cp && n != candidate && InTriangleEitherWay(t0, cp, t1, p))
            {
                double tan = Math.Abs(mp.Y - (double)p.Y) / Math.Max(p.X - (double)mp.X, 1e-30);
                if (LocallyInside(n, mp) && (tan < bestTan || (tan == bestTan && p.X > At(best).X)))
                {
                    best = n;
                    bestTan = tan;
                }
            }
            n = _next[n];
        }
        while (n != outer);
        return best;
    }

    private static bool InTriangleEitherWay(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(a, b, c) >= 0 ? InTriangle(a, b, c, p) : InTriangle(a, c, b, p);

    // Whether the direction from node a towards p starts inside the polygon at a.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LocallyInside(int a, Vector2 p)
    {
        var prev = At(_prev[a]);
        var here = At(a);
        var next = At(_next[a]);
        bool leftOfNext = Cross(here, next, p) >= 0;
        bool leftOfPrev = Cross(prev, here, p) >= 0;
        return Cross(prev, here, next) >= 0 ? leftOfNext && leftOfPrev : leftOfNext || leftOfPrev;
    }

    // Joins outline node a and hole node b with a two-way bridge; both get a twin node for the way back.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Split(int a, int b)
    {
        int a2 = NewNode(_point[a]);
        int b2 = NewNode(_point[b]);
        int an = _next[a];
        int bp = _prev[b];
        _next[a] = b;
        _prev[b] = a;
        _next[a2] = an;
        _prev[an] = a2;
        _next[b2] = a2;
        _prev[a2] = b2;
        _next[bp] = b2;
        _prev[b2] = bp;
    }
}
