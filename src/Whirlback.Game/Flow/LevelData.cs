using Whirlback.Platform.Core;

namespace Whirlback.Game.Flow;

/// <summary>One level: the template of its whole content and the colour set that gives it its look.</summary>
[Serializable]
public sealed class LevelData
{
    public string name = "";
    public ColorSet? colorSet;
    public GameObject? levelPrefab;

    public LevelData Copy() => (LevelData)MemberwiseClone();
}
