namespace FlyingCar.Engine;

/// <summary>A text label.</summary>
public sealed class Text : Widget
{
    private char[] chars = new char[16];
    private int length;
    private string? content = "";

    /// <summary>
    /// The text shown. Reading it after <see cref="SetChars"/> makes the string once; labels that change every
    /// frame (a running clock) should be written with <see cref="SetChars"/> and drawn from <see cref="Chars"/>.
    /// </summary>
    public string Content
    {
        get => content ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (content is not null ? content == value : Chars.SequenceEqual(value))
                return;
            Store(value);
            content = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Raised whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the text from characters (for instance formatted into a stack buffer) without allocating.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value))
            return;
        Store(value);
        content = null;
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length)
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        Version++;
    }

    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}
