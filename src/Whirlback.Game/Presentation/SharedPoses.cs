using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.IK;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Keeps many alike figures cheap: per kind (for a crowd, the hand that holds the sign), a few figures animate for
/// themselves (the pose leaders) and every other one falls in with one of them. A follower's animator and arm rig
/// rest; its bones take its leader's pose after the frame's animation, and its skinned meshes are drawn with the
/// leader's posed ones, so the renderer poses a handful of figures and draws each pose's figures together.
/// </summary>
/// <remarks>
/// Each leader keeps its own cycle offsets, so the figures still move out of step in as many groups as there are
/// leaders. A leader that is gone or hidden hands its followers to the first of them, which takes up its own
/// animation (the owner is told, to start it in the right state). The owner calls <see cref="CopyPoses"/> from its
/// LateUpdate.
/// </remarks>
public sealed class SharedPoses
{
    private readonly int _leadersPerKind;
    private readonly List<Figure> _figures = new(32);

    public SharedPoses(int leadersPerKind) => _leadersPerKind = Math.Max(1, leadersPerKind);

    /// <summary>Called with a follower that has just become a leader.</summary>
    public Action<GameObject>? onPromoted;

    private sealed class Figure(GameObject root, int kind, Animator? animator, RigBuilder? rig, SkinnedMeshRenderer[] renderers, Transform[] bones)
    {
        public readonly GameObject Root = root;
        public readonly int Kind = kind;
        public readonly Animator? Animator = animator;
        public readonly RigBuilder? Rig = rig;
        public readonly SkinnedMeshRenderer[] Renderers = renderers;
        public readonly Transform[] Bones = bones;
        public Figure? Leader;

        public bool Gone => Root.IsDestroyed || !Root.ActiveInHierarchy;
    }

    /// <summary>Figures animating for themselves now.</summary>
    public int LeaderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _figures.Count; i++) n += _figures[i].Leader is null ? 1 : 0;
            return n;
        }
    }

    public int Count => _figures.Count;

    /// <summary>Takes a figure in: a leader while its kind has fewer than the set number, else a follower of the least followed.</summary>
    public void Add(GameObject root, int kind = 0)
    {
        if (Find(root) is not null) return;
        var renderers = root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var bones = renderers.Length > 0 ? renderers[0].Bones : [];
        var figure = new Figure(root, kind, root.GetComponent<Animator>(), root.GetComponent<RigBuilder>(), renderers, bones);
        _figures.Add(figure);
        Figure? best = null;
        int leaders = 0, fewest = int.MaxValue;
        foreach (var other in _figures)
        {
            if (other == figure || other.Leader is not null || other.Kind != kind || other.Gone || !Alike(other, figure)) continue;
            leaders++;
            int followers = Followers(other);
            if (followers < fewest)
            {
                fewest = followers;
                best = other;
            }
        }
        if (best is not null && leaders >= _leadersPerKind) Follow(figure, best);
    }

    /// <summary>
    /// Gives every follower its leader's pose; after the frame's animation and IK, before drawing. Figures that are
    /// gone leave first, a leader's followers passing to the first of them.
    /// </summary>
    public void CopyPoses()
    {
        for (int i = _figures.Count - 1; i >= 0; i--)
        {
            if (_figures[i].Gone) Leave(_figures[i]);
        }
        for (int i = 0; i < _figures.Count; i++)
        {
            var figure = _figures[i];
            if (figure.Leader is not { } leader) continue;
            var to = figure.Bones;
            var from = leader.Bones;
            int n = Math.Min(to.Length, from.Length);
            for (int b = 0; b < n; b++) to[b].SetLocalPositionAndRotation(from[b].LocalPosition, from[b].LocalRotation);
        }
    }

    private void Leave(Figure figure)
    {
        _figures.Remove(figure);
        if (figure.Leader is not null) return;
        Figure? heir = null;
        foreach (var other in _figures)
        {
            if (other.Leader != figure) continue;
            if (heir is null)
            {
                heir = other;
                Lead(heir);
                onPromoted?.Invoke(heir.Root);
            }
            else
            {
                Follow(other, heir);
            }
        }
    }

    private static bool Alike(Figure a, Figure b)
    {
        if (a.Renderers.Length != b.Renderers.Length || a.Bones.Length != b.Bones.Length) return false;
        for (int i = 0; i < a.Renderers.Length; i++)
        {
            if (a.Renderers[i].SharedMesh != b.Renderers[i].SharedMesh) return false;
        }
        return true;
    }

    private int Followers(Figure leader)
    {
        int n = 0;
        foreach (var f in _figures) n += f.Leader == leader ? 1 : 0;
        return n;
    }

    private Figure? Find(GameObject root)
    {
        foreach (var f in _figures)
        {
            if (f.Root == root) return f;
        }
        return null;
    }

    private static void Follow(Figure figure, Figure leader)
    {
        figure.Leader = leader;
        if (figure.Animator is not null) figure.Animator.Enabled = false;
        if (figure.Rig is not null) figure.Rig.Enabled = false;
        for (int i = 0; i < figure.Renderers.Length; i++) figure.Renderers[i].PoseSource = leader.Renderers[i];
    }

    private static void Lead(Figure figure)
    {
        figure.Leader = null;
        if (figure.Animator is not null) figure.Animator.Enabled = true;
        if (figure.Rig is not null) figure.Rig.Enabled = true;
        for (int i = 0; i < figure.Renderers.Length; i++) figure.Renderers[i].PoseSource = null;
    }
}
