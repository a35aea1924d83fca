using Whirlback.Platform.UI;

namespace Whirlback.Content.Fonts;

/// <summary>The game's typeface: a bold rounded display font under the SIL Open Font License (OFL.txt beside it).</summary>
public static class GameFonts
{
    public const string DisplayFileName = "Fredoka-Bold.ttf";

    /// <summary>The display font, from the Fonts folder beside the program.</summary>
    public static Font Display { get; } = new(Path.Combine(AppContext.BaseDirectory, "Fonts", DisplayFileName), "Display");

    /// <summary>Makes the display font the default of every label and world text.</summary>
    public static void Install() => Font.Default ??= Display;
}
