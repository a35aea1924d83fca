/*
 * Turns meshes into chunked vertex buffers, either one sub-mesh at a time (Get) or a whole mesh
 * with a MergedLook's colours baked in (GetMerged). BeginFrame comes first in a frame, because it
 * sets the frame number that both lookups stamp on what they return and by which the sweep
 * measures age. When a version has moved, Upload rebuilds the chunks or Refresh rewrites the
 * moving data in the existing ones. Each weak table is paired with a live list, and the two have
 * to change together. The raylib calls need the OpenGL context to be current.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Mathematics;
using Color = Whirlback.Platform.Mathematics.Color;
using Mesh = Whirlback.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Our meshes on the GPU: each sub-mesh uploaded once, with smooth outline normals in the tangent slot, and again
/// only when the mesh's version moves (in place for a mesh whose vertex count stayed). Entries unused for a while
/// are freed, so the pieces of sliced meshes do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// At this size the highest index is 65534, which still fits a ushort.
    /// </summary>
    private const int MaxChunkVertices = 65535;
    private const int EvictAfterFrames = 600;

    private readonly ConditionalWeakTable<Mesh, GpuMesh[]> _entries = new();
    /// <summary>
    /// Holds the GPU side strongly and the mesh weakly: once a mesh is collected its table entry is
    /// out of reach, and this list is what still leads to the buffers to free.
    /// </summary>
    private readonly List<(WeakReference<Mesh> Mesh, GpuMesh[] Gpu)> _live = new();
    // Whole meshes drawn as one, with their sub-meshes' colours baked in: one per mesh and look.
    private readonly ConditionalWeakTable<Mesh, List<(MergedLook Look, GpuMesh Gpu)>> _merged = new();
    private readonly List<(WeakReference<Mesh> Mesh, List<(MergedLook Look, GpuMesh Gpu)> Gpu)> _mergedLive = new();
    private int _frame;

    /// <summary>
    /// Counts full uploads only; a Refresh does not add to it.
    /// </summary>
    public int Uploads { get; private set; }

    /// <summary>Sub-meshes and merged meshes on the GPU now, and their chunks (for the cache log).</summary>
    public (int Meshes, int Merged, int Chunks) LiveCounts()
    {
        int meshes = 0, merged = 0, chunks = 0;
        foreach (var (_, gpu) in _live)
        {
            foreach (var g in gpu)
            {
                // No chunks means nothing is on the GPU: not uploaded yet, or a sub-mesh without
                // triangles.
                if (g.Chunks.Length == 0) continue;
                meshes++;
                chunks += g.Chunks.Length;
            }
        }
        foreach (var (_, list) in _mergedLive)
        {
            foreach (var (_, g) in list)
            {
                if (g.Chunks.Length == 0) continue;
                merged++;
                chunks += g.Chunks.Length;
            }
        }
        return (meshes, merged, chunks);
    }

    public void BeginFrame(int frame)
    {
        _frame = frame;
        // The sweep runs on multiples of 120, so an entry can outlast the limit a little: last
        // used in frame 1000, it is kept at 1560 (560 frames) and freed at 1680 (680 frames).
        if (frame % 120 != 0) return;
        // Runs backwards so that RemoveAt does not shift entries still to be looked at.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (weak, gpu) = _live[i];
            bool alive = weak.TryGetTarget(out var mesh);
            // The sub-meshes of a mesh go together: one used recently keeps them all.
            bool stale = gpu.All(g => frame - g.LastUsedFrame > EvictAfterFrames);
            if (alive && !stale) continue;
            foreach (var g in gpu) Unload(g);
            // Taken out of the table too, so the next Get builds a new entry that is in both; left
            // there, it would be used without being swept.
            if (alive) _entries.Remove(mesh!);
            _live.RemoveAt(i);
        }
        for (int i = _mergedLive.Count - 1; i >= 0; i--)
        {
            var (weak, list) = _mergedLive[i];
            bool alive = weak.TryGetTarget(out var mesh);
            for (int k = list.Count - 1; k >= 0; k--)
            {
                // Looks age one by one, unlike sub-meshes; for a collected mesh they are all
                // freed.
                if (alive && frame - list[k].Gpu.LastUsedFrame <= EvictAfterFrames) continue;
                Unload(list[k].Gpu);
                list.RemoveAt(k);
            }
            if (alive && list.Count > 0) continue;
            if (alive) _merged.Remove(mesh!);
            _mergedLive.RemoveAt(i);
        }
    }

    /// <summary>The GPU form of the whole mesh in one look: every sub-mesh, each vertex tinted with its sub-mesh's colour.</summary>
    public GpuMesh GetMerged(Mesh mesh, MergedLook look)
    {
        if (!_merged.TryGetValue(mesh, out var list))
        {
            list = new List<(MergedLook Look, GpuMesh Gpu)>(1);
            _merged.Add(mesh, list);
            _mergedLive.Add((new WeakReference<Mesh>(mesh), list));
        }
        GpuMesh? gpu = null;
        for (int i = 0; i < list.Count; i++)
        {
            // Looks are matched by identity, so two looks with equal colours get a GpuMesh each.
            if (ReferenceEquals(list[i].Look, look)) gpu = list[i].Gpu;
        }
        if (gpu is null)
        {
            gpu = new GpuMesh();
            list.Add((look, gpu));
        }
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != mesh.Version || gpu.LookVersion != look.Version)
        {
            // Refresh leaves vertex colours and outline codes alone, so a changed palette has to
            // go through Upload even when the shape is the same.
            if (gpu.Chunks.Length > 0 && gpu.Dynamic && gpu.LookVersion == look.Version && SameShape(gpu, mesh, -1)) Refresh(gpu, mesh);
            else Upload(gpu, mesh, -1, look);
            // Set after the upload, because Upload starts with Unload, which puts Version back to
            // -1.
            gpu.Version = mesh.Version;
            gpu.LookVersion = look.Version;
        }
        return gpu;
    }

    /// <summary>The GPU form of one sub-mesh, uploaded or refreshed as needed.</summary>
    public GpuMesh Get(Mesh mesh, int subMesh)
    {
        // A changed sub-mesh count replaces the whole array, since the old one no longer lines up
        // with the sub-mesh numbers.
        if (!_entries.TryGetValue(mesh, out var subs) || subs.Length != mesh.SubMeshCount)
        {
            if (subs is not null)
            {
                foreach (var g in subs) Unload(g);
                _entries.Remove(mesh);
                _live.RemoveAll(e => ReferenceEquals(e.Gpu, subs));
            }
            subs = new GpuMesh[mesh.SubMeshCount];
            for (int i = 0; i < subs.Length; i++) subs[i] = new GpuMesh();
            _entries.Add(mesh, subs);
            _live.Add((new WeakReference<Mesh>(mesh), subs));
        }
        var gpu = subs[subMesh];
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != mesh.Version)
        {
            // Dynamic is the flag from the last upload, when the buffers were made. A mesh
            // uploaded as static is uploaded again on each version change.
            if (gpu.Chunks.Length > 0 && gpu.Dynamic && SameShape(gpu, mesh, subMesh)) Refresh(gpu, mesh);
            else Upload(gpu, mesh, subMesh, null);
            gpu.Version = mesh.Version;
        }
        return gpu;
    }

    /// <summary>
    /// Refresh writes through the old SourceIndex into buffers of fixed size, so both counts must
    /// match. With 7 indices TriangleCount is 2, and 6 does not equal 7, so the mesh is uploaded
    /// again.
    /// </summary>
    private static bool SameShape(GpuMesh gpu, Mesh mesh, int subMesh) =>
        gpu.TriangleCount * 3 == IndexCount(mesh, subMesh) && gpu.SourceVertexCount == mesh.VertexCount;

    // Sub-mesh -1 is the whole mesh.
    private static int IndexCount(Mesh mesh, int subMesh)
    {
        if (subMesh >= 0) return mesh.GetTriangles(subMesh).Length;
        int n = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) n += mesh.GetTriangles(s).Length;
        return n;
    }

    // A sub-mesh, or with a palette (sub-mesh -1) every sub-mesh, its vertices tinted with its colour; a vertex two
    // sub-meshes share is made once for each, so each keeps its own colour.
    private void Upload(GpuMesh gpu, Mesh mesh, int subMesh, MergedLook? look)
    {
        Unload(gpu);
        Uploads++;
        (gpu.PositionGroup, gpu.GroupCount) = PositionGroups(mesh);
        var smooth = SmoothNormals(mesh, gpu.PositionGroup, gpu.GroupCount);
        var chunks = new List<RlMesh>();
        var sources = new List<int[]>();
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var tints = new List<(Color Base, float Outline)>();
        var indices = new List<ushort>();
        // Sub-mesh -1 widens the range to all of them: with three sub-meshes, 0 to 2.
        int first = subMesh >= 0 ? subMesh : 0, last = subMesh >= 0 ? subMesh : mesh.SubMeshCount - 1;
        int triangleCount = 0;
        float maxEdge = 0f;
        var positions = mesh.Vertices;
        for (int s = first; s <= last; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector3 a = positions[triangles[t]], b = positions[triangles[t + 1]], c = positions[triangles[t + 2]];
                // Compares squared lengths and leaves the one square root to the end.
                maxEdge = MathF.Max(maxEdge, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            }
            // White leaves the mesh's own colours as they are when multiplied in Fill. The second
            // value is the outline colour as one float, 0 without an outline.
            var tint = look is null ? (Color.White, 0f)
                : (look.Palette[s], look.HasOutline ? RaylibConvert.ToColorCode(look.OutlinePalette[s]) : 0f);
            triangleCount += triangles.Length / 3;
            // Only the map is cleared, not the order: the chunk goes on filling, but a vertex the
            // previous sub-mesh also used gets a new copy with this tint.
            map.Clear();
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                // Assumes three new vertices, so a triangle is never split between chunks: at
                // 65532 it still fits, at 65533 the chunk is closed first.
                if (order.Count + 3 > MaxChunkVertices) Flush();
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (!map.TryGetValue(v, out int local))
                    {
                        local = order.Count;
                        map[v] = local;
                        order.Add(v);
                        tints.Add(tint);
                    }
                    indices.Add((ushort)local);
                }
            }
        }
        if (indices.Count > 0) Flush();
        gpu.Chunks = chunks.ToArray();
        gpu.SourceIndex = sources.ToArray();
        gpu.TriangleCount = triangleCount;
        gpu.MaxEdge = MathF.Sqrt(maxEdge);
        gpu.SourceVertexCount = mesh.VertexCount;
        gpu.Dynamic = mesh.IsDynamic;

        // Closes the current chunk and empties the shared lists for the next. The order is copied
        // because its list is reused, and clearing the map makes later triangles add their
        // vertices afresh.
        void Flush()
        {
            chunks.Add(Build(mesh, order, tints, indices, smooth, mesh.IsDynamic));
            sources.Add(order.ToArray());
            map.Clear();
            order.Clear();
            tints.Clear();
            indices.Clear();
        }
    }

    private static RlMesh Build(Mesh mesh, List<int> order, List<(Color Base, float Outline)> tints, List<ushort> indices, Vector3[] smooth, bool dynamic)
    {
        var rl = new RlMesh(order.Count, indices.Count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocTangents();
        rl.AllocIndices();
        Fill(ref rl, mesh, order, smooth, tints);
        var idx = rl.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++) idx[i] = indices[i];
        // Passed by reference because raylib writes the buffer handles into the struct. The arrays
        // in main memory stay allocated, and Refresh writes into them later.
        Raylib_cs.Raylib.UploadMesh(ref rl, dynamic);
        return rl;
    }

    // Without tints only what a posed mesh moves (positions, normals, outline normals) is written.
    private static void Fill(ref RlMesh rl, Mesh mesh, IReadOnlyList<int> order, Vector3[] smooth, List<(Color Base, float Outline)>? tints)
    {
        var pos = rl.VerticesAs<Vector3>();
        var nrm = rl.NormalsAs<Vector3>();
        var uv = rl.TexCoordsAs<Vector2>();
        var col = rl.ColorsAs<Raylib_cs.Color>();
        var tan = rl.TangentsAs<Vector4>();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var colors = mesh.Colors;
        // An array counts only when it has one item per vertex; otherwise the defaults below stand
        // in: up for normals, zero for texture coordinates, the bare tint for colours.
        bool hasN = normals.Length == vertices.Length;
        bool hasUv = uvs.Length == vertices.Length;
        bool hasC = colors.Length == vertices.Length;
        for (int i = 0; i < order.Count; i++)
        {
            int v = order[i];
            pos[i] = vertices[v];
            nrm[i] = hasN ? normals[v] : Vector3.UnitY;
            if (tints is null)
            {
                // W holds the outline colour from the upload, so it is read back and kept.
                tan[i] = new Vector4(smooth[v], tan[i].W);
                continue;
            }
            var (tint, outline) = tints[i];
            tan[i] = new Vector4(smooth[v], outline);
            uv[i] = hasUv ? uvs[v] : Vector2.Zero;
            col[i] = RaylibConvert.ToRaylib(hasC ? colors[v] * tint : tint);
        }
    }

    private static void Refresh(GpuMesh gpu, Mesh mesh)
    {
        // The groups of the first upload stay right while a posed mesh moves: vertices that shared a place
        // share their bones too.
        if (gpu.SmoothScratch.Length != mesh.VertexCount) gpu.SmoothScratch = new Vector3[mesh.VertexCount];
        // Reuses the scratch array, so posing a mesh does not allocate a result each time.
        var smooth = SmoothNormals(mesh, gpu.PositionGroup, gpu.GroupCount, gpu.SmoothScratch);
        for (int c = 0; c < gpu.Chunks.Length; c++)
        {
            ref var rl = ref gpu.Chunks[c];
            Fill(ref rl, mesh, gpu.SourceIndex[c], smooth, null);
            // Sizes below are in bytes, 12 for three floats and 16 for four: 100 vertices take
            // 1200, 1200 and 1600.
            int n = rl.VertexCount;
            // A posed mesh moves its positions and normals; its texture coordinates and colours stay.
            Raylib_cs.Raylib.UpdateMeshBuffer(rl, 0, rl.Vertices, n * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(rl, 2, rl.Normals, n * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(rl, 4, rl.Tangents, n * 16, 0);
        }
    }

    /// <summary>Which vertices share a position: one group index per vertex.</summary>
    public static (int[] Groups, int Count) PositionGroups(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var groups = new int[vertices.Length];
        var ids = new Dictionary<Vector3, int>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            var key = Quantize(vertices[i]);
            // Count is read before the new key goes in, so groups are numbered 0, 1, 2 in order of
            // first appearance.
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            groups[i] = id;
        }
        return (groups, ids.Count);
    }

    /// <summary>One normal per position, the average over every vertex there: outlines stay closed at hard edges.</summary>
    public static Vector3[] SmoothNormals(Mesh mesh, int[] groups, int groupCount, Vector3[]? into = null)
    {
        var normals = mesh.Normals;
        var result = into ?? new Vector3[groups.Length];
        if (normals.Length != groups.Length) return result;
        // Up to 2048 groups (24,576 bytes) go on the stack; more go on the heap, so a large mesh
        // cannot overflow it.
        Span<Vector3> sums = groupCount <= 2048 ? stackalloc Vector3[groupCount] : new Vector3[groupCount];
        for (int i = 0; i < groups.Length; i++) sums[groups[i]] += normals[i];
        // At a cube's corner the normals (1,0,0), (0,1,0) and (0,0,1) sum to (1,1,1), giving about
        // 0.577 on each axis for all three vertices.
        for (int i = 0; i < groups.Length; i++) result[i] = VectorMath.NormalizeSafe(sums[groups[i]]);
        return result;
    }

    /// <summary>
    /// Rounds to a grid of 0.0001 units, so tiny differences do not part a seam: 0.12341 and
    /// 0.12344 both become 1234.
    /// </summary>
    private static Vector3 Quantize(Vector3 v) => new(MathF.Round(v.X * 1e4f), MathF.Round(v.Y * 1e4f), MathF.Round(v.Z * 1e4f));

    /// <summary>
    /// Emptying Chunks makes a second call free nothing, and Version -1 marks the mesh as not
    /// uploaded.
    /// </summary>
    private static void Unload(GpuMesh gpu)
    {
        foreach (var c in gpu.Chunks) Raylib_cs.Raylib.UnloadMesh(c);
        gpu.Chunks = [];
        gpu.SourceIndex = [];
        gpu.Version = -1;
    }

    /// <summary>
    /// Has to run while the OpenGL context still exists, as UnloadMesh deletes buffers in it.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, gpu) in _live)
        {
            foreach (var g in gpu) Unload(g);
        }
        _live.Clear();
        foreach (var (_, list) in _mergedLive)
        {
            foreach (var (_, g) in list) Unload(g);
        }
        _mergedLive.Clear();
    }
}
