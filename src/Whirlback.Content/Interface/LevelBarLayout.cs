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

    public static LevelBar Build(Transform topBar)
    {
        var root = Ui.Element(SceneObjects.LevelBar, topBar, new Vector2(0.5f, 1f), new Vector2(0f, Y), new Vector2(Width + 200f, 90f));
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

        bar.currentLevelText = Badge("CurrentLevel", root.Transform, -Width / 2f - 70f, Ui.Gold);
        bar.nextLevelText = Badge("NextLevel", root.Transform, Width / 2f + 70f, new Color(0.75f, 0.78f, 0.9f));

        for (int i = 0; i < LevelBar.SubgoalMarks.Length; i++)
        {
            float x = -Width / 2f + 6f + (Width - 12f) * LevelBar.SubgoalMarks[i];
            bar.subgoalCircles.Add(Circle($"Subgoal{i}", root.Transform, x));
        }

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

    private static Label Badge(string name, Transform parent, float x, Color color)
    {
        var disc = Ui.Image(name, parent, SpritePainter.Ring(), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(92f, 92f), color);
        disc.RaycastTarget = false;
        return Ui.Label("Number", disc.Transform, "1", 50f, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(92f, 80f), Ui.Ink, outline: 0f);
    }

    private static SubgoalCircle Circle(string name, Transform parent, float x)
    {
        var ring = Ui.Image(name, parent, SpritePainter.Ring(), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(62f, 62f), new Color(0.86f, 0.86f, 0.92f));
        ring.RaycastTarget = false;
        var drop = ring.GameObject.AddComponent<DropShadow>();
        drop.EffectColor = new Color(0f, 0f, 0.1f, 0.3f);
        drop.EffectDistance = new Vector2(0f, -6f);
        var circle = ring.GameObject.AddComponent<SubgoalCircle>();
        circle.defaultColor = Color.White;
        circle.completedShadowColor = new Color(0.1f, 0.45f, 0.15f, 0.55f);
        circle.uncompleteShadowColor = drop.EffectColor;

        var active = Ui.Image("Active", ring.Transform, SpritePainter.Circle(), new Vector2(0.5f), Vector2.Zero, new Vector2(30f, 30f), Ui.Gold);
        active.RaycastTarget = false;
        active.GameObject.SetActive(false);
        circle.activeImage = active;
        // Twice the ring's size: it settles at half scale, exactly over the ring.
        var tick = Ui.Image("Tick", ring.Transform, SpritePainter.Tick(), new Vector2(0.5f), Vector2.Zero, new Vector2(124f, 124f));
        tick.RaycastTarget = false;
        tick.Transform.LocalScale = new Vector3(SubgoalCircle.TickRestScale);
        tick.GameObject.SetActive(false);
        circle.tickImage = tick;
        return circle;
    }
}
