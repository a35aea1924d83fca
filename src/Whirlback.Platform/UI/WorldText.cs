using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>A text drawn in the 3D world at its object, facing along the object's -Z (toward a camera behind it looking +Z).</summary>
public sealed class WorldText : Behaviour
{
    private string _text = "";
    private List<TextRun>? _runs;
    private string? _parsedText;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Font? Font { get; set; }

    /// <summary>Letter height in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public float OutlineWidth { get; set; } = 0.06f;

    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.2f, 1f);

    /// <summary>Drawn over the world, not hidden by what stands in front of it.</summary>
    public bool AlwaysOnTop { get; set; }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs is null || !ReferenceEquals(_parsedText, _text))
            {
                _runs = RichText.Parse(_text);
                _parsedText = _text;
            }
            return _runs;
        }
    }

    protected internal override void OnEnable() => UiWorld.Of(Engine).Register(this);

    protected internal override void OnDisable() => UiWorld.Of(Engine).Unregister(this);
}
