/*
 * Groups six prefabs with six matching materials as plain references, with no logic of its own;
 * every slot starts null, so a reader must check before use.
 */
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Flow;

/// <summary>A designer's bundle of level art; nothing reads it at run time.</summary>
[Serializable]
public sealed class MaterialSet
{
    public GameObject? wallPrefab;
    public GameObject? floorPrefab;
    public GameObject? sideFloorPrefab;
    public GameObject? treePrefab;
    public GameObject? characterPrefab;
    public GameObject? characterCollectiblePrefab;
    public Material? wallMaterial;
    public Material? floorMaterial;
    public Material? sideFloorMaterial;
    public Material? treeMaterial;
    public Material? characterMaterial;
    /// <summary>
    /// Goes with characterCollectiblePrefab, though the name orders its words differently.
    /// </summary>
    public Material? collectibleCharacterMaterial;
}
