using Whirlback.Content.Modes.Thrower;
using Whirlback.Game.Crowd;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>The crowd's content: the leader with its figures and their signs, the figures to take, police grids, walls, the bonus row and its level root.</summary>
public static class CrowdMode
{
    public const string Root = "CrowdLevel";

    /// <summary>
    /// The crowd's figures are drawn at lower detail than the thrower's: a level of six grids of forty police and a
    /// hundred figures to take still draws within the frame (p95 13.5 ms on a software rasteriser). The shipped
    /// levels hold six grids and 39 figures at most.
    /// </summary>
    public const int MaxPoliceGrids = 6;
    public const int MaxCollectables = 100;

    public static void Register(ContentLibrary content)
    {
        var templates = content.Templates;
        // Its content goes under it, and its set-up films the crowd.
        templates.RegisterRoot<CrowdSetup>(Root);
        templates.Register(SignPropTemplate.Name, SignPropTemplate.Build);
        templates.Register(CrowdFigureTemplate.Name, () => CrowdFigureTemplate.Build(templates.Get(SignPropTemplate.Name)));
        templates.Register(CrowdFigureTemplate.CollectableName, CrowdFigureTemplate.BuildCollectable, MaxCollectables);
        templates.Register(CrowdLeaderTemplate.Name, () => CrowdLeaderTemplate.Build(templates.Get(CrowdFigureTemplate.Name)));
        // The police are the thrower's own figures, lined up in a grid.
        templates.Register(CrowdCourseTemplates.PoliceGrid, () => CrowdCourseTemplates.BuildPoliceGrid(templates.Get(ThrowerMode.Police)), MaxPoliceGrids);
        templates.Register(CrowdCourseTemplates.CrowdWall, () => CrowdCourseTemplates.BuildWall(content.Art));
        templates.Register(CrowdCourseTemplates.BonusRow, CrowdCourseTemplates.BuildBonusRow);
    }
}
