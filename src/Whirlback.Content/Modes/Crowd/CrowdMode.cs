using Whirlback.Content.Modes.Thrower;
using Whirlback.Game.Crowd;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>The crowd's content: the leader with its figures and their signs, the figures to take, police grids, walls, the bonus row and its level root.</summary>
public static class CrowdMode
{
    public const string Root = "CrowdLevel";

    public static void Register(ContentLibrary content)
    {
        var templates = content.Templates;
        // Its content goes under it, and its set-up films the crowd.
        templates.RegisterRoot<CrowdSetup>(Root);
        templates.Register(SignPropTemplate.Name, SignPropTemplate.Build);
        templates.Register(CrowdFigureTemplate.Name, () => CrowdFigureTemplate.Build(templates.Get(SignPropTemplate.Name)));
        templates.Register(CrowdFigureTemplate.CollectableName, CrowdFigureTemplate.BuildCollectable);
        templates.Register(CrowdLeaderTemplate.Name, () => CrowdLeaderTemplate.Build(templates.Get(CrowdFigureTemplate.Name)));
        // The police are the thrower's own figures, lined up in a grid.
        templates.Register(CrowdCourseTemplates.PoliceGrid, () => CrowdCourseTemplates.BuildPoliceGrid(templates.Get(ThrowerMode.Police)));
        templates.Register(CrowdCourseTemplates.CrowdWall, () => CrowdCourseTemplates.BuildWall(content.Art));
        templates.Register(CrowdCourseTemplates.BonusRow, CrowdCourseTemplates.BuildBonusRow);
    }
}
