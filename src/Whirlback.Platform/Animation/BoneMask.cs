namespace Whirlback.Platform.Animation;

/// <summary>Which paths a layer may drive: the listed paths and, for branches, everything below them.</summary>
public sealed class BoneMask
{
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly List<string> _branches = new();

    /// <summary>A mask of the given branches: each path and all paths below it.</summary>
    public static BoneMask Branches(params string[] paths)
    {
        var mask = new BoneMask();
        foreach (var p in paths) mask.AddBranch(p);
        return mask;
    }

    public BoneMask AddPath(string path)
    {
        _paths.Add(path);
        return this;
    }

    public BoneMask AddBranch(string path)
    {
        _paths.Add(path);
        _branches.Add(path.EndsWith('/') ? path : path + "/");
        return this;
    }

    public bool Includes(string path)
    {
        if (_paths.Contains(path)) return true;
        foreach (var b in _branches)
        {
            if (path.StartsWith(b, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
