using System.Text;

namespace Whirlback;

/// <summary>
/// Standard output or error as the program writes to them: a stream that fails (sent to a full disk or a closed
/// pipe) is given up quietly, since there is nowhere left to say so, and the run goes on.
/// </summary>
internal sealed class StandardStream(TextWriter inner) : TextWriter
{
    private bool _off;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    /// <summary>Puts itself between the program and both standard streams.</summary>
    public static void Guard()
    {
        Console.SetOut(new StandardStream(Console.Out));
        Console.SetError(new StandardStream(Console.Error));
    }

    public override void Write(char value)
    {
        if (_off) return;
        try
        {
            inner.Write(value);
        }
        catch (IOException)
        {
            _off = true;
        }
    }

    public override void Write(string? value)
    {
        if (_off) return;
        try
        {
            inner.Write(value);
        }
        catch (IOException)
        {
            _off = true;
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (_off) return;
        try
        {
            inner.Write(buffer, index, count);
        }
        catch (IOException)
        {
            _off = true;
        }
    }

    public override void WriteLine(string? value)
    {
        if (_off) return;
        try
        {
            inner.WriteLine(value);
        }
        catch (IOException)
        {
            _off = true;
        }
    }

    public override void Flush()
    {
        if (_off) return;
        try
        {
            inner.Flush();
        }
        catch (IOException)
        {
            _off = true;
        }
    }
}
