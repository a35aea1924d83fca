using System.Globalization;
using System.Text;

namespace Whirlback.Platform.Diagnostics;

/// <summary>Makes text from files fit for one line of a log: control characters escaped, broken Unicode shown as escapes, long text cut.</summary>
/// <remarks>Data files and saves are written by people and tools we do not control; their text must not reach a terminal raw.</remarks>
public static class LogText
{
    public const int DefaultMaxLength = 240;

    public static string OneLine(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append('…');
                break;
            }
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                sb.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                });
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
