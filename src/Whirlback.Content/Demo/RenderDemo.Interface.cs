/*
 * Builds the demo's flat elements: a canvas with title bar, coin counter and play button, a health
 * bar placed in the world, and a decal on the floor. Build calls BuildHealthBar, BuildSplash and
 * BuildCanvas while the scene loads. Child makes most of the canvas elements, each pinned to a
 * single anchor point, and CoinSprite paints the icon that the coin counter shows inside its text.
 * The builders keep no references to what they make, so the amounts shown are constants set here.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Demo;

// The demo's canvases: the top bar with its title and progress, the coin counter, the play button, a health bar
// in the world; and its splash decal.
public static partial class RenderDemo
{
    // A world-space canvas: a health bar standing over the first crate.
    private static void BuildHealthBar()
    {
        var canvasObj = new GameObject("Health Bar");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvasObj.Transform.Position = new Vector3(-2.4f, 2.1f, 6f);
        // Shrinks canvas units to world units: 180 by 34 becomes 1.8 by 0.34.
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        // Pitched the same way as the camera, which looks down by 21 degrees, so the bar nearly
        // faces it.
        canvasObj.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        canvas.Rect.SizeDelta = new Vector2(180f, 34f);
        // Made before the fill so that it comes first among the siblings. It is 12 units larger
        // both ways, which leaves a 6-unit border around the fill.
        var back = Child("Back", canvasObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 34f)).AddComponent<Image>();
        back.Sprite = SpriteShapes.RoundedPanel(16);
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.12f, 0.08f, 0.2f, 0.85f);
        var fill = Child("Fill", canvasObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(168f, 22f)).AddComponent<Image>();
        fill.Sprite = SpriteShapes.RoundedPanel(11);
        // A filled image draws just the FillAmount share of itself, so the level can change
        // without resizing the rectangle.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.7f;
        fill.Color = Color.FromHex("#FF4F6D");
    }

    // A transparent splash decal lying on the floor.
    private static void BuildSplash()
    {
        var splash = new GameObject("Splash");
        splash.AddComponent<MeshFilter>().Mesh = MeshShapes.Quad("Splash");
        // Transparent has to be on for the alpha of 0.55 to blend with the floor.
        var material = new Material("Unlit", "Splash") { Transparent = true, Color = Color.FromHex("#7B3FE4").WithAlpha(0.55f) };
        material.SetTexture(Material.BaseMap, SpriteShapes.Disc(64).Texture);
        var r = splash.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = false;
        // Raised 0.03 above the floor, which lies at y = 0, so the two surfaces do not compete for
        // the same depth.
        splash.Transform.Position = new Vector3(-1.6f, 0.03f, 2.5f);
        // The 90 degrees about X lay the upright quad flat, and the 20 about Z turn it on the
        // floor. The scale below applies before the rotation, so its x and y become the lengths of
        // the ellipse on the ground.
        splash.Transform.EulerAngles = new Vector3(90f, 0f, 20f);
        splash.Transform.LocalScale = new Vector3(1.6f, 1.2f, 1f);
    }

    private static void BuildCanvas()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var panelSprite = SpriteShapes.RoundedPanel(36);

        var top = new GameObject("Top Bar", canvasObj.Transform);
        var bar = top.AddComponent<RectTransform>();
        // The anchors span the whole top edge, so the width in SizeDelta is relative: -80 leaves
        // 40 units free on each side. The anchors share one height, so 190 is the real height, and
        // with the pivot on the top edge -60 is the gap above the bar.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-80f, 190f);
        bar.AnchoredPosition = new Vector2(0f, -60f);
        var barImage = top.AddComponent<Image>();
        barImage.Sprite = panelSprite;
        barImage.Type = ImageType.Sliced;
        barImage.Color = new Color(1f, 1f, 1f, 0.94f);
        top.AddComponent<DropShadow>().EffectDistance = new Vector2(0f, -10f);
        var gradient = top.AddComponent<VerticalGradient>();
        gradient.Top = Color.White;
        gradient.Bottom = new Color(0.86f, 0.9f, 1f);

        var title = Child("Title", top, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 100f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = TitleText;
        titleLabel.FontSize = 84f;
        titleLabel.Color = TitleColor;
        titleLabel.OutlineWidth = 6f;
        titleLabel.OutlineColor = OutlineColor;
        title.AddComponent<DropShadow>().EffectColor = new Color(0.16f, 0.09f, 0.25f, 0.5f);
        // Makes the -20 offset count from the title's top edge. With a centred pivot, the 100-unit
        // box would reach 30 units above the bar.
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);

        // Level progress: a track and a fill.
        var track = Child("Progress", top, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 36f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = SpriteShapes.RoundedPanel(18);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.2f, 0.16f, 0.35f, 0.25f);
        // Exactly as large as the track, since FillAmount does the cutting: 0.62 shows 62 percent
        // of it.
        var fill = Child("Fill", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 36f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteShapes.RoundedPanel(18);
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.62f;
        fillImage.Color = Color.FromHex("#7CE07A");

        var coin = CoinSprite();
        var coins = Child("Coins", canvasObj, new Vector2(1f, 1f), new Vector2(-70f, -280f), new Vector2(320f, 90f));
        // Pins the top right corner, so the offsets are margins: 70 from the right and 280 from
        // the top. That is 30 units below the top bar, which ends at 60 + 190 = 250.
        coins.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 1f);
        var coinBack = coins.AddComponent<Image>();
        coinBack.Sprite = panelSprite;
        coinBack.Type = ImageType.Sliced;
        coinBack.Color = new Color(0.16f, 0.1f, 0.3f, 0.55f);
        var coinText = Child("Count", coins, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f)).AddComponent<Label>();
        // The number in the tag is an index into Sprites, so the coin must stay first in that
        // list.
        coinText.Text = "<sprite=0> 125";
        coinText.Sprites = [coin];
        coinText.FontSize = 62f;
        coinText.Color = Color.White;

        var button = Child("Play", canvasObj, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 170f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = panelSprite;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.FromHex("#FFB21E");
        button.AddComponent<DropShadow>().EffectColor = new Color(0.6f, 0.25f, 0f, 0.8f);
        var buttonGradient = button.AddComponent<VerticalGradient>();
        buttonGradient.Top = new Color(1f, 1f, 0.85f);
        buttonGradient.Bottom = new Color(1f, 0.78f, 0.6f);
        button.AddComponent<Button>();
        var play = Child("Label", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(540f, 160f)).AddComponent<Label>();
        play.Text = "TAP TO PLAY";
        play.FontSize = 76f;
        play.Color = Color.White;
        play.OutlineWidth = 5f;
        play.OutlineColor = Color.FromHex("#B5520A");
    }

    /// <summary>
    /// Both anchors are the same point, which makes SizeDelta the element's actual size. The pivot
    /// is left at the component's default, so callers that measure from an edge or corner set it
    /// afterwards.
    /// </summary>
    private static GameObject Child(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A gold coin: a rim, a face and a shine.</summary>
    public static Sprite CoinSprite()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Coin");
        var rim = Color.FromHex("#E08A00");
        var face = Color.FromHex("#FFC531");
        var shine = Color.FromHex("#FFF1A8");
        texture.Fill((u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            // Distance from the centre in texels, from 0 in the middle to 32 at the middle of each
            // side.
            float d = MathF.Sqrt(dx * dx + dy * dy) * size;
            // Fades over the last texel for a smooth outline: full at 31, half at 31.5, zero from
            // 32 outwards.
            float alpha = Scalar.Clamp01(size * 0.5f - d);
            // The rim starts beyond 0.36 * 64, about 23 texels from the centre.
            var c = d > size * 0.36f ? rim : face;
            // Limited to about 16.6 texels from the centre and to the side where v exceeds u by
            // more than 0.05, which leaves an off-centre patch of shine instead of a full disc.
            if (d < size * 0.26f && dx - dy < -0.05f) c = Color.Lerp(face, shine, 0.6f);
            return c.WithAlpha(alpha);
        });
        return new Sprite(texture, name: "Coin");
    }
}
