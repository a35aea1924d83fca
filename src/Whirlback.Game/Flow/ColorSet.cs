using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Flow;

/// <summary>A level's look: colours and textures written into the shared level materials, and the fog colour.</summary>
[Serializable]
public sealed class ColorSet
{
    public string name = "";
    public Color floorColor = Color.White;
    public Texture2D? floorSideTexture;
    public Color wallColor = Color.White;
    public Texture2D? fenceTexture;
    public Texture2D? crateTexture;
    public Color enemyColor = Color.White;
    public Color fogColor = Color.White;
    public Color verticalFogColor = Color.White;
    public Color buildingColor = Color.White;
    public Material? wallMaterial;
    public Material? floorMaterial;
    public Material? floorSideMaterial;
    public Material? enemyMaterial;
    public Material? fenceMaterial;
    public Material? crateMaterial;
    public Material? buildingMaterial;
    public Material? fogMaterial;

    /// <summary>A copy of the set; the materials it names stay the shared ones.</summary>
    public ColorSet Copy() => (ColorSet)MemberwiseClone();

    /// <summary>Writes the set into the shared materials and the scene fog, in a fixed order. A missing material is skipped.</summary>
    public void Init()
    {
        floorMaterial?.SetColor(Material.BaseColor, floorColor);
        floorSideMaterial?.SetTexture(Material.BaseMap, floorSideTexture);
        wallMaterial?.SetColor(Material.BaseColor, wallColor);
        fenceMaterial?.SetTexture(Material.BaseMap, fenceTexture);
        crateMaterial?.SetTexture(Material.BaseMap, crateTexture);
        enemyMaterial?.SetColor(Material.BaseColor, enemyColor);
        buildingMaterial?.SetColor(Material.BaseColor, buildingColor);
        fogMaterial?.SetColor(Material.LegacyColor, verticalFogColor);
        if (Engine.Current is not null) RenderSettings.Current.FogColor = fogColor;
    }
}
