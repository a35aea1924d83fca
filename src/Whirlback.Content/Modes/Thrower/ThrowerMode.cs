using Whirlback.Game.Thrower;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The thrower's content: the running, throwing player, the enemies and props its boomerang cuts and shatters, the
/// growth items, the catch volume, the bonus staircase, the gates, the lesson's tap targets, and its level root.
/// </summary>
public static class ThrowerMode
{
    public const string Root = "ThrowerLevel";

    public const string Player = "Player";
    public const string GrowthItem = "GrowthItem";
    public const string Enemy = EnemyTemplate.Name;
    public const string Police = PoliceTemplate.Name;
    public const string Crate = CrateTemplate.Name;
    public const string Barrel = BarrelTemplate.Name;
    public const string Vase = VaseTemplate.Name;
    public const string CatchVolume = CatchVolumeTemplate.Name;
    public const string BonusStairs = BonusStairsTemplate.Name;
    public const string Gate = GateTemplate.Name;
    public const string TutorialTarget = TutorialTargetTemplate.Name;

    /// <summary>
    /// Enemies, and police, in one level: each thinks, animates and is drawn twice with its outline. Forty enemies
    /// in sight at once still draw within the frame on a software rasteriser (p95 13.8 ms; fifty, 16.4 ms).
    /// </summary>
    public const int MaxFigures = 40;

    public static void Register(ContentLibrary content)
    {
        var templates = content.Templates;
        var art = content.Art;
        templates.RegisterRoot<ThrowerSetup>(Root);
        // The first levels were written before there were other modes: a level file that names no root is the thrower's.
        templates.DefaultRoot = Root;
        templates.Register(Player, PlayerTemplate.Build);
        templates.Register(GrowthItem, () => GrowthItemTemplate.Build());
        templates.Register(Enemy, () => EnemyTemplate.Build(art), MaxFigures);
        templates.Register(Police, PoliceTemplate.Build, MaxFigures);
        BreakableTemplate.Register(templates, Crate, () => CrateTemplate.Look(art));
        BreakableTemplate.Register(templates, Barrel, BarrelTemplate.Look);
        BreakableTemplate.Register(templates, Vase, VaseTemplate.Look);
        templates.Register(CatchVolume, CatchVolumeTemplate.Build);
        templates.Register(BonusStairs, BonusStairsTemplate.Build);
        templates.Register(Gate, GateTemplate.Build);
        templates.Register(TutorialTarget, TutorialTargetTemplate.Build);
    }
}
