namespace Whirlback.Platform.Core;

/// <summary>Tag texts the engine itself knows; the game compares tags as exact strings.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
