namespace Vantrel.Engine.UI;

/// <summary>Text drawn with the game's TrueType font.</summary>
public sealed class TextWidget : Widget
{
    private char[] _buffer = new char[32];
    private int _length;
    private string? _text = string.Empty;

    public string Text
    {
        get => _text ??= new string(_buffer, 0, _length);
        set
        {
            value ??= string.Empty;
            _text = value;
            EnsureCapacity(value.Length);
            value.CopyTo(_buffer);
            _length = value.Length;
        }
    }

    /// <summary>The text's characters without making a string (the drawing layer reads this every frame).</summary>
    public ReadOnlySpan<char> TextSpan => _buffer.AsSpan(0, _length);

    /// <summary>Bumped whenever the text changes, so the drawing layer can re-encode it only then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Sets the text from characters; no string is made unless someone reads <see cref="Text"/>.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan))
        {
            return;
        }

        EnsureCapacity(text.Length);
        text.CopyTo(_buffer);
        _length = text.Length;
        _text = null;
        TextVersion++;
    }

    /// <summary>Height of a line in layout units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    public bool Bold { get; set; }

    /// <summary>A dark outline that keeps the text readable over the 3D view.</summary>
    public bool Shadow { get; set; }

    public override string Kind => "text";

    private void EnsureCapacity(int length)
    {
        if (_buffer.Length < length)
        {
            _buffer = new char[Math.Max(length, _buffer.Length * 2)];
        }

        TextVersion++;
    }

    /// <summary>Copies keep their own buffer: two widgets never share one.</summary>
    protected override void OnCopied(Core.Component original, Core.CopyMap map)
    {
        _buffer = (char[])_buffer.Clone();
    }
}
