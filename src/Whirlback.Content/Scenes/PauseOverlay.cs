/*
 * Builds the pause menu's object tree in code and returns the PauseMenu component already wired to
 * it. Build makes a stretched root that carries the component, then one overlay child that holds
 * the dimming image and the card of buttons. BuildCredits hangs a second card from that same
 * overlay. Buttons call back into the menu by method name, and the menu receives references to the
 * overlay, the credits card and three labels. The overlay and the credits card both end up
 * inactive, while the root is left active.
 */
using System.Numerics;
using Whirlback.Content.Interface;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Scenes;

/// <summary>The pause menu of scene "Main": a dimmed screen and a card of buttons, above the panels and under the hand.</summary>
public static class PauseOverlay
{
    public const string Name = "PauseMenu";
    public const string OverlayName = "PauseOverlay";
    public const string CreditsName = "Credits";

    /// <summary>Who made what the game is made with; the full licence texts ship beside a release.</summary>
    public const string CreditsText =
        "<size=130%>WHIRLBACK</size>\nBY THE WHIRLBACK DEVELOPERS\n(MIT LICENSE)\n\n" +
        "PHYSICS: JITTER2 (MIT LICENSE)\n" +
        "WINDOW, DRAWING AND SOUND:\nRAYLIB AND RAYLIB-CS (ZLIB LICENSE)\n" +
        "RUNTIME: .NET (MIT LICENSE)\n" +
        "LETTERS: THE FREDOKA FONT\n(SIL OPEN FONT LICENSE)\n\n" +
        "EVERY FIGURE, COURSE, PICTURE AND\nSOUND IS MADE BY THE GAME'S OWN CODE\n\n" +
        "THE FULL TEXTS, BESIDE THE GAME:\nLICENSE, THIRD-PARTY-NOTICES.MD";

    private static readonly Color Neutral = new(0.36f, 0.5f, 0.95f);
    private static readonly Color Quit = new(0.62f, 0.6f, 0.7f);

    public static PauseMenu Build(Transform root)
    {
        var menuObject = new GameObject(Name, root) { Layer = Layers.UI };
        menuObject.AddComponent<RectTransform>().Stretch();
        var menu = menuObject.AddComponent<PauseMenu>();

        var overlay = Ui.Stretched(OverlayName, menuObject.Transform).GameObject;
        var dim = overlay.AddComponent<Image>();
        // An alpha of 0.6 lets 40 percent of the scene behind show through.
        dim.Color = new Color(0.05f, 0.04f, 0.12f, 0.6f);
        menu.overlay = overlay;

        var card = Ui.Panel("Card", overlay.Transform, new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(820f, 1420f), Color.White);
        var c = card.Transform;
        var ribbon = Ui.Panel("Ribbon", c, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(740f, 150f), Neutral);
        Ui.Label("Title", ribbon.Transform, "PAUSED", 84f, new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(720f, 140f));

        var size = new Vector2(640f, 130f);
        // Running offset down from the card's top edge, which the rows anchor to with (0.5, 1).
        // Each step of 160 leaves a gap of 30 between rows 130 high, so the seven rows run from
        // -250 to -1210 on a card 1420 high. An added row moves those below it and eats into the
        // space above the hint.
        float y = -250f;
        // The handler travels as a target and a method name; nameof makes the compiler catch a
        // rename that a plain string would miss.
        Ui.Button("Resume", c, "RESUME", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Ui.Go, menu, nameof(PauseMenu.Resume));
        y -= 160f;
        Ui.Button("Restart", c, "RESTART LEVEL", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Ui.Retry, menu, nameof(PauseMenu.RestartLevel));
        y -= 160f;
        menu.soundText = Caption(Ui.Button("Sound", c, "SOUND: ON", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Neutral, menu, nameof(PauseMenu.ToggleSound)));
        y -= 160f;
        // The volume: a minus, the figure, a plus.
        var small = new Vector2(130f, 130f);
        // At 255 from the centre and 130 wide, the outer edges fall at 255 + 65 = 320, flush with
        // the 640-wide buttons. The inner edges at 190 clear the 360-wide label by 10.
        Ui.Button("VolumeDown", c, "-", new Vector2(0.5f, 1f), new Vector2(-255f, y), small, Neutral, menu, nameof(PauseMenu.VolumeDown));
        menu.volumeText = Ui.Label("Volume", c, "VOLUME 80%", 54f, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(360f, 120f), Ui.Ink, outline: 0f);
        Ui.Button("VolumeUp", c, "+", new Vector2(0.5f, 1f), new Vector2(255f, y), small, Neutral, menu, nameof(PauseMenu.VolumeUp));
        y -= 160f;
        menu.shakeText = Caption(Ui.Button("ShakeAndFlash", c, "SHAKE & FLASH: ON", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Neutral, menu, nameof(PauseMenu.ToggleShakeAndFlash)));
        y -= 160f;
        Ui.Button("Credits", c, "CREDITS", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Neutral, menu, nameof(PauseMenu.ShowCredits));
        y -= 160f;
        Ui.Button("Quit", c, "QUIT", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Quit, menu, nameof(PauseMenu.QuitGame));
        Ui.Label("Hint", c, "ESC TO GO ON", 40f, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 70f), new Color(0.45f, 0.43f, 0.55f), outline: 0f);

        menu.credits = BuildCredits(overlay.Transform, menu);
        // Only the child is switched off: the component sits on the root, so hiding the overlay
        // does not deactivate the menu itself.
        overlay.SetActive(false);
        return menu;
    }

    // A card of its own over the menu's, which it hides while it shows.
    private static GameObject BuildCredits(Transform overlay, PauseMenu menu)
    {
        // Centred like the menu's card, equally high and 80 wider, so it covers that card
        // completely.
        var card = Ui.Panel(CreditsName, overlay, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1420f), Color.White);
        var c = card.Transform;
        var ribbon = Ui.Panel("Ribbon", c, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(820f, 150f), Neutral);
        Ui.Label("Title", ribbon.Transform, "CREDITS", 84f, new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(800f, 140f));
        var text = Ui.Label("Text", c, CreditsText, 46f, new Vector2(0.5f, 1f), new Vector2(0f, -690f), new Vector2(840f, 1000f), Ui.Ink, outline: 0f);
        text.ShrinkToFit = true;
        Ui.Button("Back", c, "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(640f, 130f), Ui.Go, menu, nameof(PauseMenu.HideCredits));
        // Inactive in its own right, so activating the overlay brings up the buttons without the
        // credits.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// Depends on the button having a child named "Caption" that carries a Label. The
    /// null-forgiving marks check nothing at run time.
    /// </summary>
    private static Label Caption(Button button) => button.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
}
