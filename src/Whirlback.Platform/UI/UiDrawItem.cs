namespace Whirlback.Platform.UI;

/// <summary>A graphic of a canvas in drawing order, with the opacity and pointer rules its canvas groups give it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts);
