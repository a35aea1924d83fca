using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Interface;

/// <summary>
/// The level bar under the top bar's level label: a rounded track with its fill, the level number in a badge at
/// each end, three subgoal circles along the fill and a row of sublevel icons below (hidden until a level has
/// sublevels). It sits inside the top bar, so it fades with it.
/// </summary>
public static class LevelBarLayout
{
    public const float Width = 560f;
    public const float Y = -245f;
    public const int SublevelIcons = 5;

    /// <summary>The bar's row: the track, its circles and the number badges at the ends, in canvas units.</summary>
    public const float RowHeight = 90f;
    public const float BadgeSize = 92f;

    /// <summary>From the track's end to a badge's centre: far enough that a swelling tick on the last circle stops short of the number.</summary>
    public const float BadgeOffset = 84f;
    public const float RingSize = 62f;

    /// <summary>Twice the ring: the tick rests at half scale, exactly over the ring.</summary>
    public const float TickSize = 2f * RingSize;

    /// <summary>What the swell leaves clear: of the row's top and bottom, and before the next level's badge.</summary>
    public const float TickMargin = 4f;

    public static LevelBar Build(Transform topBar)
    {
        var root = Ui.Element(SceneObjects.LevelBar, topBar, new Vector2(0.5f, 1f), new Vector2(0f, Y), new Vector2(Width + 2f * (BadgeOffset + BadgeSize / 2f), RowHeight));
        var bar = root.GameObject.AddComponent<LevelBar>();

        var back = Ui.Panel("Background", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(Width, 40f), new Color(0.12f, 0.1f, 0.22f, 0.55f), shadow: false);
        back.SliceScale = 0.4f;
        back.RaycastTarget = false;
        bar.levelBarBackground = back;
        var fill = Ui.Image("Fill", root.Transform, SpritePainter.Circle(), new Vector2(0.5f), Vector2.Zero, new Vector2(Width - 12f, 26f), Ui.Gold);
        fill.Sprite = null;
        fill.PreserveAspect = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        bar.levelBarForeground = fill;

        bar.currentLevelText = Badge("CurrentLevel", root.Transform, -Width / 2f - BadgeOffset, Ui.Gold);
        bar.nextLevelText = Badge("NextLevel", root.Transform, Width / 2f + BadgeOffset, new Color(0.75f, 0.78f, 0.9f));

        for (int i = 0; i < LevelBar.SubgoalMarks.Length; i++)
            bar.subgoalCircles.Add(Circle($"Subgoal{i}", root.Transform, CircleX(LevelBar.SubgoalMarks[i])));

        var row = Ui.Element("Sublevels", root.Transform, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(SublevelIcons * 56f, 50f));
        var counter = row.GameObject.AddComponent<SublevelCounter>();
        counter.passedSublevelSprite = SpritePainter.SublevelIcon(passed: true);
        for (int i = 0; i < SublevelIcons; i++)
        {
            var icon = Ui.Image($"Sublevel{i}", row.Transform, SpritePainter.SublevelIcon(passed: false), new Vector2(0.5f), new Vector2((i - (SublevelIcons - 1) / 2f) * 56f, 0f), new Vector2(48f, 48f));
            icon.RaycastTarget = false;
            counter.sublevelIcons.Add(icon.GameObject);
        }

        root.GameObject.AddComponent<LevelBarDriver>();
        return bar;
    }

    private static float CircleX(float mark) => -Width / 2f + 6f + (Width - 12f) * mark;

    /// <summary>
    /// The scale a tick appears at: as large as the row's height allows, and no wider than the room between the last
    /// circle and the next level's badge, so the swell never covers a number (or, above the row, the coins).
    /// </summary>
    public static float TickSwellScale()
    {
        float lastX = CircleX(LevelBar.SubgoalMarks[^1]);
        float room = 2f * (Width / 2f + BadgeOffset - BadgeSize / 2f - lastX);
        return (MathF.Min(RowHeight, room) - TickMargin) / TickSize;
    }

    private static Label Badge(string name, Transform parent, float x, Color color)
    {
        var disc = Ui.Image(name, parent, SpritePainter.Ring(), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(BadgeSize, BadgeSize), color);
        disc.RaycastTarget = false;
        return Ui.Label("Number", disc.Transform, "1", 50f, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(BadgeSize, 80f), Ui.Ink, outline: 0f);
    }

    private static SubgoalCircle Circle(string name, Transform parent, float x)
    {
        var ring = Ui.Image(name, parent, SpritePainter.Ring(), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(RingSize, RingSize), new Color(0.86f, 0.86f, 0.92f));
        ring.RaycastTarget = false;
        var drop = ring.GameObject.AddComponent<DropShadow>();
        drop.EffectColor = new Color(0f, 0f, 0.1f, 0.3f);
        drop.EffectDistance = new Vector2(0f, -6f);
        var circle = ring.GameObject.AddComponent<SubgoalCircle>();
        circle.defaultColor = Color.White;
        circle.completedShadowColor = new Color(0.1f, 0.45f, 0.15f, 0.55f);
        circle.uncompleteShadowColor = drop.EffectColor;
        circle.tickStartScale = TickSwellScale();

        var active = Ui.Image("Active", ring.Transform, SpritePainter.Circle(), new Vector2(0.5f), Vector2.Zero, new Vector2(30f, 30f), Ui.Gold);
        active.RaycastTarget = false;
        active.GameObject.SetActive(false);
        circle.activeImage = active;
        var tick = Ui.Image("Tick", ring.Transform, SpritePainter.Tick(), new Vector2(0.5f), Vector2.Zero, new Vector2(TickSize, TickSize));
        tick.RaycastTarget = false;
        tick.Transform.LocalScale = new Vector3(SubgoalCircle.TickRestScale);
        tick.GameObject.SetActive(false);
        circle.tickImage = tick;
        return circle;
    }
}
