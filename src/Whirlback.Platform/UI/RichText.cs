/*
 * Turns label markup into a flat list of runs, each carrying the colour and size in force where it
 * was cut. Parse scans once, gathers characters in a buffer and closes a run whenever the style
 * changes or a sprite or line break comes. TryTag decides whether a bracketed piece has a known
 * name; TryColor and TrySize then check its value. Markup that fails either check stays in the
 * text as written. StripTags reuses Parse, so both agree on what counts as a tag.
 */
using System.Globalization;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>One piece of a rich text: characters in one colour and size, an inline sprite, or a line break.</summary>
public readonly record struct TextRun(string Text, Color? Color, float SizeScale, int Sprite = -1, bool LineBreak = false)
{
    /// <summary>
    /// Index 0 is a valid sprite; the default of -1 marks a run without one.
    /// </summary>
    public bool IsSprite => Sprite >= 0;
}

/// <summary>
/// Reads the markup of labels: "&lt;sprite=N&gt;" draws sprite N of the label's set, "&lt;color=#RRGGBB&gt;…&lt;/color&gt;"
/// colours, "&lt;size=150%&gt;…&lt;/size&gt;" scales; "&lt;b&gt;" and "&lt;i&gt;" are accepted and ignored. Anything else is plain text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        // Each opening tag pushes the style it replaces, so its closing tag can restore it.
        var colors = new Stack<Color?>();
        var sizes = new Stack<float>();
        var current = new System.Text.StringBuilder();
        Color? color = null;
        float size = 1f;

        // Call this before changing colour or size, since it stamps the buffered characters with
        // the current values. An empty buffer adds no run, so adjacent tags leave no blank runs.
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), color, size));
            current.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Line breaks are split out even when rich is false.
            if (c == '\n')
            {
                Flush();
                runs.Add(new TextRun("", color, size, LineBreak: true));
                continue;
            }
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // When the name is unknown, only the '<' is kept as text and scanning resumes
                // right after it. In "a < b <color=red>" the first '<' pairs with the final '>',
                // fails, and the real tag is still found later.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value))
                {
                    switch (tag)
                    {
                        // NumberStyles.None accepts digits only, so "-1" is refused and the tag
                        // shows as text.
                        case "sprite" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index):
                            Flush();
                            runs.Add(new TextRun("", color, size, Sprite: index));
                            break;
                        case "color" when TryColor(value, out var parsed):
                            Flush();
                            colors.Push(color);
                            color = parsed;
                            break;
                        case "/color":
                            Flush();
                            // A closing tag with nothing open falls back to null, meaning no
                            // colour of its own.
                            color = colors.Count > 0 ? colors.Pop() : null;
                            break;
                        case "size" when TrySize(value, out float scale):
                            Flush();
                            sizes.Push(size);
                            // Sizes replace rather than multiply: 50% inside 150% gives 0.5, not
                            // 0.75.
                            size = scale;
                            break;
                        case "/size":
                            Flush();
                            size = sizes.Count > 0 ? sizes.Pop() : 1f;
                            break;
                        case "b" or "/b" or "i" or "/i":
                            break;
                        default:
                            // Reached by a known name whose value was refused, such as
                            // "<size=abc>"; the whole tag is kept as text.
                            current.Append(text, i, close - i + 1);
                            break;
                    }
                    // Jumps to the '>' so the loop's increment moves past the tag.
                    i = close;
                    continue;
                }
            }
            current.Append(c);
        }
        Flush();
        return runs;
    }

    /// <summary>The text with all markup taken out, sprites as nothing.</summary>
    public static string StripTags(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text))
        {
            // Sprite runs have empty text, so they add nothing here.
            if (run.LineBreak) sb.Append('\n');
            else sb.Append(run.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Splits at the first '=', ignoring case in the name and quotes around the value. Without '='
    /// the value is empty, which the sprite, colour and size checks refuse.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> inside, out string tag, out string value)
    {
        int eq = inside.IndexOf('=');
        var name = (eq >= 0 ? inside[..eq] : inside).Trim();
        tag = name.ToString().ToLowerInvariant();
        value = eq >= 0 ? inside[(eq + 1)..].Trim().Trim('"').ToString() : "";
        return tag is "sprite" or "color" or "/color" or "size" or "/size" or "b" or "/b" or "i" or "/i";
    }

    private static bool TryColor(string value, out Color color)
    {
        color = Color.White;
        // Only '#' with six or eight characters after it is tried as hex; everything else must
        // match a colour name below, in any case.
        if (value.Length is 7 or 9 && value[0] == '#')
        {
            try
            {
                color = Color.FromHex(value);
                return true;
            }
            catch (ArgumentException)
            {
                return false;
            }
        }
        (bool ok, color) = value.ToLowerInvariant() switch
        {
            "white" => (true, Color.White),
            "black" => (true, Color.Black),
            "red" => (true, Color.Red),
            "green" => (true, Color.Green),
            "blue" => (true, Color.Blue),
            "yellow" => (true, Color.Yellow),
            _ => (false, Color.White),
        };
        return ok;
    }

    private static bool TrySize(string value, out float scale)
    {
        scale = 1f;
        if (value.EndsWith('%') && float.TryParse(value.AsSpan(0, value.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float pct))
        {
            scale = pct / 100f;
            // "150%" gives 1.5; zero, negative or missing percent signs are refused.
            return scale > 0f;
        }
        return false;
    }
}
