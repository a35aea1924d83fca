using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.UI;

/// <summary>A text label in a UI rectangle: font, size, colour, alignment, outline and rich-text markup with inline sprites.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private List<TextRun>? _runs;
    private string? _parsedText;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Null uses <see cref="UI.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Reads markup in <see cref="Text"/>; off, the text shows as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Pictures for "&lt;sprite=N&gt;" markup, by index.</summary>
    public Sprite[] Sprites { get; set; } = [];

    /// <summary>Outline around the letters, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.2f, 1f);

    /// <summary>Breaks lines that do not fit the rectangle's width, at spaces.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Shrinks the text (down to half) when it is wider than the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Extra space between letters in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>The text split into runs, parsed again only when it changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs is null || !ReferenceEquals(_parsedText, _text))
            {
                _runs = UI.RichText.Parse(_text, RichText);
                _parsedText = _text;
            }
            return _runs;
        }
    }

    /// <summary>
    /// How wide the text draws at <see cref="FontSize"/>, outline included, in canvas units: its widest line, markup
    /// left out (an inline sprite counts as a square letter). The backend's layout uses the same font widths.
    /// </summary>
    public float PreferredWidth
    {
        get
        {
            var metrics = (Font ?? Font.Default)?.Metrics ?? FontMetrics.Generic;
            float widest = 0f, line = 0f;
            foreach (var run in Runs)
            {
                if (run.LineBreak)
                {
                    widest = MathF.Max(widest, line);
                    line = 0f;
                }
                else if (run.IsSprite) line += FontSize * run.SizeScale * 1.13f;
                else line += metrics.Measure(run.Text, FontSize * run.SizeScale);
            }
            return MathF.Max(widest, line) + 2f * OutlineWidth;
        }
    }

    public override string ToString() => $"{base.ToString()} \"{_text}\"";
}
