using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Whirlback.Platform.Slicing;

/// <summary>The outline of a cut in its plane: welded points, the directed edges between them, and the cap's triangles.</summary>
/// <remarks>
/// Edges run the way the upper half's cap is wound. Points closer than the weld size are one point, so loops
/// close across seams (hard edges, UV seams) where the mesh has separate vertices at the same place. An edge
/// that meets its own reverse cancels it: faces lying in the plane and folds that only touch it leave nothing.
/// </remarks>
internal sealed class CapOutline
{
    private const byte EdgeLive = 0;
    private const byte EdgeGone = 1;
    private const byte EdgeUsed = 2;

    private readonly List<Vector3> _positions = new();
    private Vector2[] _plane = new Vector2[64];
    private readonly Dictionary<long, int> _byCell = new();
    private readonly List<int> _nextInCell = new();
    private readonly List<int> _firstOut = new();

    private readonly List<int> _edgeFrom = new();
    private readonly List<int> _edgeTo = new();
    private readonly List<int> _edgeNext = new();
    private readonly List<byte> _edgeState = new();

    // Loops as runs of point indices in _loopPoints; chains are loops that did not close.
    private readonly List<int> _loopPoints = new();
    private readonly List<Run> _loops = new();
    private readonly List<Run> _chains = new();
    private readonly List<int> _joined = new();
    private readonly List<int> _holeOwner = new();

    private readonly CapTriangulator _triangulator = new();

    private Vector3 _origin;
    private Vector3 _axisU;
    private Vector3 _axisV;
    private float _inverseCell;
    private float _weldSquared;

    private record struct Run(int Start, int Count, double Area);

    public int PointCount => _positions.Count;

    public List<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector2> PlanePoints => _plane.AsSpan(0, _positions.Count);

    /// <summary>Clears the outline for a cut in the plane through <paramref name="origin"/> spanned by the two axes.</summary>
    public void Begin(Vector3 origin, Vector3 axisU, Vector3 axisV, float weldSize)
    {
        _origin = origin;
        _axisU = axisU;
        _axisV = axisV;
        _inverseCell = 0.5f / weldSize;
        _weldSquared = weldSize * weldSize;
        _positions.Clear();
        _byCell.Clear();
        _nextInCell.Clear();
        _firstOut.Clear();
        _edgeFrom.Clear();
        _edgeTo.Clear();
        _edgeNext.Clear();
        _edgeState.Clear();
    }

    /// <summary>The welded point at <paramref name="position"/>, made when new.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Point(Vector3 position)
    {
        var offset = position - _origin;
        var uv = new Vector2(Vector3.Dot(offset, _axisU), Vector3.Dot(offset, _axisV));
        // Cells are two weld sizes wide, so the points within a weld size sit in at most two cells per axis.
        float x = uv.X * _inverseCell;
        float y = uv.Y * _inverseCell;
        long x0 = (long)MathF.Floor(x - 0.5f);
        long x1 = (long)MathF.Floor(x + 0.5f);
        long y0 = (long)MathF.Floor(y - 0.5f);
        long y1 = (long)MathF.Floor(y + 0.5f);
        for (long cx = x0; cx <= x1; cx++)
        {
            for (long cy = y0; cy <= y1; cy++)
            {
                if (!_byCell.TryGetValue(CellKey(cx, cy), out int p)) continue;
                for (; p >= 0; p = _nextInCell[p])
                {
                    if (Vector2.DistanceSquared(_plane[p], uv) <= _weldSquared) return p;
                }
            }
        }
        int index = _positions.Count;
        _positions.Add(position);
        if (index == _plane.Length) Array.Resize(ref _plane, index * 2);
        _plane[index] = uv;
        _firstOut.Add(-1);
        long home = CellKey((long)MathF.Floor(x), (long)MathF.Floor(y));
        _nextInCell.Add(_byCell.TryGetValue(home, out int first) ? first : -1);
        _byCell[home] = index;
        return index;
    }

    private static long CellKey(long x, long y) => (x << 32) ^ (y & 0xFFFFFFFFL);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddEdge(int from, int to)
    {
        if (from == to) return;
        for (int e = _firstOut[to]; e >= 0; e = _edgeNext[e])
        {
            if (_edgeTo[e] == from && _edgeState[e] == EdgeLive)
            {
                _edgeState[e] = EdgeGone;
                return;
            }
        }
        int edge = _edgeFrom.Count;
        _edgeFrom.Add(from);
        _edgeTo.Add(to);
        _edgeNext.Add(_firstOut[from]);
        _edgeState.Add(EdgeLive);
        _firstOut[from] = edge;
    }

    /// <summary>
    /// Appends the cap's triangles as point indices, wound to face along the plane normal (the lower half's cap);
    /// the upper half uses them reversed.
    /// </summary>
    public void Triangulate(List<int> triangles)
    {
        TraceLoops();
        JoinChains();
        TriangulateLoops(triangles);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TraceLoops()
    {
        _loopPoints.Clear();
        _loops.Clear();
        _chains.Clear();
        for (int first = 0; first < _edgeFrom.Count; first++)
        {
            if (_edgeState[first] != EdgeLive) continue;
            int start = _edgeFrom[first];
            int begin = _loopPoints.Count;
            int edge = first;
            while (true)
            {
                _edgeState[edge] = EdgeUsed;
                _loopPoints.Add(_edgeFrom[edge]);
                int at = _edgeTo[edge];
                if (at == start)
                {
                    _loops.Add(new Run(begin, _loopPoints.Count - begin, 0));
                    break;
                }
                edge = NextLiveEdge(at);
                if (edge < 0)
                {
                    _loopPoints.Add(at);
                    _chains.Add(new Run(begin, _loopPoints.Count - begin, 0));
                    break;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextLiveEdge(int point)
    {
        for (int e = _firstOut[point]; e >= 0; e = _edgeNext[e])
        {
            if (_edgeState[e] == EdgeLive) return e;
        }
        return -1;
    }

    // Loops that stay open (a mesh with a gap, a weld that missed) are closed by joining each chain's end to the
    // nearest chain start, its own included.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void JoinChains()
    {
        int open = _chains.Count;
        if (open == 0) return;
        Span<bool> taken = open <= 256 ? stackalloc bool[open] : new bool[open];
        taken.Clear();
        for (int c = 0; c < open; c++)
        {
            if (taken[c]) continue;
            taken[c] = true;
            _joined.Clear();
            Append(_chains[c]);
            var begin = _plane[_joined[0]];
            while (true)
            {
                var end = _plane[_joined[^1]];
                float best = Vector2.DistanceSquared(end, begin);
                int next = -1;
                for (int k = 0; k < open; k++)
                {
                    if (taken[k]) continue;
                    float d = Vector2.DistanceSquared(end, _plane[_loopPoints[_chains[k].Start]]);
                    if (d < best)
                    {
                        best = d;
                        next = k;
                    }
                }
                if (next < 0) break;
                taken[next] = true;
                Append(_chains[next]);
            }
            if (_joined.Count > 1 && _joined[^1] == _joined[0]) _joined.RemoveAt(_joined.Count - 1);
            if (_joined.Count < 3) continue;
            int start = _loopPoints.Count;
            _loopPoints.AddRange(_joined);
            _loops.Add(new Run(start, _joined.Count, 0));
        }
    }

    private void Append(Run chain)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            int p = _loopPoints[chain.Start + i];
            if (_joined.Count > 0 && _joined[^1] == p) continue;
            _joined.Add(p);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TriangulateLoops(List<int> triangles)
    {
        var points = CollectionsMarshal.AsSpan(_loopPoints);
        // The edges run the upper cap's way: outer loops clockwise in plane coordinates, holes counter-clockwise.
        // Reversed, outer loops turn counter-clockwise, which is what the triangulator takes.
        for (int i = 0; i < _loops.Count; i++)
        {
            var run = _loops[i];
            var loop = points.Slice(run.Start, run.Count);
            loop.Reverse();
            _loops[i] = run with { Area = SignedArea(loop) };
        }

        // A loop whose area is lost in rounding (two edges folded onto each other) has nothing to fill.
        double tiny = _weldSquared;
        _holeOwner.Clear();
        for (int i = 0; i < _loops.Count; i++)
        {
            var hole = _loops[i];
            int owner = -1;
            if (hole.Area < -tiny)
            {
                var probe = _plane[points[hole.Start]];
                double ownerArea = double.PositiveInfinity;
                for (int k = 0; k < _loops.Count; k++)
                {
                    var outer = _loops[k];
                    if (outer.Area <= tiny || outer.Area >= ownerArea) continue;
                    if (!Contains(points.Slice(outer.Start, outer.Count), probe)) continue;
                    owner = k;
                    ownerArea = outer.Area;
                }
            }
            _holeOwner.Add(owner);
        }

        for (int k = 0; k < _loops.Count; k++)
        {
            var outer = _loops[k];
            if (outer.Area <= tiny || outer.Count < 3) continue;
            _triangulator.Begin(_plane);
            int ring = _triangulator.AddRing(points.Slice(outer.Start, outer.Count));
            for (int i = 0; i < _loops.Count; i++)
            {
                if (_holeOwner[i] == k) _triangulator.AddHole(points.Slice(_loops[i].Start, _loops[i].Count));
            }
            _triangulator.Triangulate(ring, triangles);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double SignedArea(ReadOnlySpan<int> loop)
    {
        double sum = 0;
        var previous = _plane[loop[^1]];
        for (int i = 0; i < loop.Length; i++)
        {
            var p = _plane[loop[i]];
            sum += (double)previous.X * p.Y - (double)p.X * previous.Y;
            previous = p;
        }
        return sum * 0.5;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Contains(ReadOnlySpan<int> loop, Vector2 point)
    {
        bool inside = false;
        var a = _plane[loop[^1]];
        for (int i = 0; i < loop.Length; i++)
        {
            var b = _plane[loop[i]];
            if ((a.Y > point.Y) != (b.Y > point.Y) &&
                point.X < a.X + (point.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
            {
                inside = !inside;
            }
            a = b;
        }
        return inside;
    }
}
