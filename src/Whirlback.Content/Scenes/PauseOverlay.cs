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

    private static readonly Color Neutral = new(0.36f, 0.5f, 0.95f);
    private static readonly Color Quit = new(0.62f, 0.6f, 0.7f);

    public static PauseMenu Build(Transform root)
    {
        var menuObject = new GameObject(Name, root) { Layer = Layers.UI };
        menuObject.AddComponent<RectTransform>().Stretch();
        var menu = menuObject.AddComponent<PauseMenu>();

        var overlay = Ui.Stretched(OverlayName, menuObject.Transform).GameObject;
        var dim = overlay.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.04f, 0.12f, 0.6f);
        menu.overlay = overlay;

        var card = Ui.Panel("Card", overlay.Transform, new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(820f, 1260f), Color.White);
        var c = card.Transform;
        var ribbon = Ui.Panel("Ribbon", c, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(740f, 150f), Neutral);
        Ui.Label("Title", ribbon.Transform, "PAUSED", 84f, new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(720f, 140f));

        var size = new Vector2(640f, 130f);
        float y = -250f;
        Ui.Button("Resume", c, "RESUME", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Ui.Go, menu, nameof(PauseMenu.Resume));
        y -= 160f;
        Ui.Button("Restart", c, "RESTART LEVEL", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Ui.Retry, menu, nameof(PauseMenu.RestartLevel));
        y -= 160f;
        menu.soundText = Caption(Ui.Button("Sound", c, "SOUND: ON", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Neutral, menu, nameof(PauseMenu.ToggleSound)));
        y -= 160f;
        // The volume: a minus, the figure, a plus.
        var small = new Vector2(130f, 130f);
        Ui.Button("VolumeDown", c, "-", new Vector2(0.5f, 1f), new Vector2(-255f, y), small, Neutral, menu, nameof(PauseMenu.VolumeDown));
        menu.volumeText = Ui.Label("Volume", c, "VOLUME 80%", 54f, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(360f, 120f), Ui.Ink, outline: 0f);
        Ui.Button("VolumeUp", c, "+", new Vector2(0.5f, 1f), new Vector2(255f, y), small, Neutral, menu, nameof(PauseMenu.VolumeUp));
        y -= 160f;
        menu.shakeText = Caption(Ui.Button("ShakeAndFlash", c, "SHAKE & FLASH: ON", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Neutral, menu, nameof(PauseMenu.ToggleShakeAndFlash)));
        y -= 160f;
        Ui.Button("Quit", c, "QUIT", new Vector2(0.5f, 1f), new Vector2(0f, y), size, Quit, menu, nameof(PauseMenu.QuitGame));
        Ui.Label("Hint", c, "ESC TO GO ON", 40f, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 70f), new Color(0.45f, 0.43f, 0.55f), outline: 0f);

        overlay.SetActive(false);
        return menu;
    }

    private static Label Caption(Button button) => button.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
}
