using System.Text;

namespace FlyingCar.Desktop;

/// <summary>
/// A console stream that cannot take the program down: stdout may be closed, a full device (/dev/full) or a
/// pipe whose reader left. The first failed write switches the writer off; the program goes on without it.
/// </summary>
internal sealed class GuardedWriter : TextWriter
{
    private readonly Lazy<TextWriter> lazy;
    private bool broken;

    private GuardedWriter(Lazy<TextWriter> inner) => lazy = inner;

    private TextWriter Inner => lazy.Value;

    private static Lazy<TextWriter>? @out, error;

    /// <summary>
    /// Wraps stdout and stderr; call first thing in Main. The writers underneath are made on their first use (or
    /// by <see cref="Prepare"/>): making them the first time takes about 15 ms here, most of it finding the
    /// output encoding, which a start need not wait for on its way to the window.
    /// </summary>
    public static void GuardConsole()
    {
        @out = new Lazy<TextWriter>(() => Open(Console.OpenStandardOutput));
        error = new Lazy<TextWriter>(() => Open(Console.OpenStandardError));
        Console.SetOut(Synchronized(new GuardedWriter(@out)));
        Console.SetError(Synchronized(new GuardedWriter(error)));
    }

    /// <summary>Makes the console's writers now, on the calling thread (a spare one at the start).</summary>
    public static void Prepare()
    {
        _ = @out?.Value;
        _ = error?.Value;
    }

    /// <summary>
    /// A standard stream's writer, made as the console makes its own: the console's output encoding without a
    /// byte order mark (output into a fresh file must not start with one), flushed at every write. A stream that
    /// cannot be opened gives a writer that takes everything and writes nothing.
    /// </summary>
    private static TextWriter Open(Func<Stream> open)
    {
        try
        {
            var stream = open();
            if (stream == Stream.Null)
                return Null;
            var encoding = Console.OutputEncoding;
            if (encoding.CodePage == Encoding.UTF8.CodePage)
                encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
            return new StreamWriter(stream, encoding, bufferSize: 256, leaveOpen: true) { AutoFlush = true };
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            return Null;
        }
    }

    public override Encoding Encoding => Inner.Encoding;

    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count)
    {
        if (broken)
            return;
        try
        {
            Inner.Write(buffer, index, count);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            broken = true;
        }
    }

    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    public override void WriteLine() => Guard(0, static (w, _) => w.WriteLine());

    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (broken)
            return;
        try
        {
            write(Inner, value);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            broken = true;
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
                if (lazy.IsValueCreated)
                    Inner.Dispose();
            }
            catch (Exception e) when (IsOutputFailure(e))
            {
                broken = true;
            }
        }
        base.Dispose(disposing);
    }
}
