using System.Text;

namespace FlyingCar.Desktop;

/// <summary>
/// A console stream that cannot take the program down: stdout may be closed, a full device (/dev/full) or a
/// pipe whose reader left. The first failed write switches the writer off; the program goes on without it.
/// </summary>
internal sealed class GuardedWriter : TextWriter
{
    private readonly TextWriter _inner;
    private bool _broken;

    private GuardedWriter(TextWriter inner) => _inner = inner;

    /// <summary>Wraps stdout and stderr; call first thing in Main.</summary>
    public static void GuardConsole()
    {
        Console.SetOut(Around(() => Console.Out));
        Console.SetError(Around(() => Console.Error));
    }

    public static TextWriter Around(Func<TextWriter> open)
    {
        try
        {
            var inner = open();
            return inner is GuardedWriter ? inner : Synchronized(new GuardedWriter(inner));
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            return Null;
        }
    }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count)
    {
        if (_broken)
            return;
        try
        {
            _inner.Write(buffer, index, count);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            _broken = true;
        }
    }

    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    public override void WriteLine() => Guard(0, static (w, _) => w.WriteLine());

    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (_broken)
            return;
        try
        {
            write(_inner, value);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            _broken = true;
        }
    }

    // A closed descriptor shows up as UnauthorizedAccessException (EBADF), a full device as IOException.
    private static bool IsOutputFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try
            {
                _inner.Dispose();
            }
            catch (Exception e) when (IsOutputFailure(e))
            {
                _broken = true;
            }
        }
        base.Dispose(disposing);
    }
}
