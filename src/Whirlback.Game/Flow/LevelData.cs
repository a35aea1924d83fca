using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>One level: the template of its whole content and the colour set that gives it its look.</summary>
[Serializable]
public sealed class LevelData
{
    public string name = "";
    public ColorSet? colorSet;

    private GameObject? _levelPrefab;
    private Lazy<GameObject?>? _build;

    /// <summary>The level's content; a level read to be built on first use is built here, once for all its copies.</summary>
    /// <remarks>Null when the content cannot be built: the builder has said why.</remarks>
    public GameObject? levelPrefab
    {
        get => _build is { } build ? build.Value : _levelPrefab;
        set
        {
            _levelPrefab = value;
            _build = null;
        }
    }

    /// <summary>Has the content built on its first use instead of now: only the level played costs its building.</summary>
    public void BuildOnFirstUse(Func<GameObject?> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _build = new Lazy<GameObject?>(build, LazyThreadSafetyMode.None);
    }

    public LevelData Copy() => (LevelData)MemberwiseClone();
}
