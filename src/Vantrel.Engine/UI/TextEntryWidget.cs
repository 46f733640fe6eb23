namespace Vantrel.Engine.UI;

/// <summary>A one-line text field with a caret; the input layer feeds typed text while it has the focus.</summary>
public sealed class TextEntryWidget : Widget
{
    public TextEntryWidget()
    {
        RaycastTarget = true;
    }

    public string Text { get; set; } = string.Empty;

    public string Placeholder { get; set; } = string.Empty;

    public int CaretIndex { get; set; }

    public int CharacterLimit { get; set; } = 32;

    public float FontSize { get; set; } = 36f;

    public bool Focused { get; set; }

    /// <summary>Called with the text when Enter is pressed in the field.</summary>
    public List<Action<string>> OnSubmit { get; } = [];

    public override string Kind => "textEntry";

    /// <summary>Inserts typed text at the caret, within the limit.</summary>
    public void Insert(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || Text.Length >= CharacterLimit)
            {
                continue;
            }

            int at = Math.Clamp(CaretIndex, 0, Text.Length);
            Text = Text.Insert(at, ch.ToString());
            CaretIndex = at + 1;
        }
    }

    public void Backspace()
    {
        int at = Math.Clamp(CaretIndex, 0, Text.Length);
        if (at > 0)
        {
            Text = Text.Remove(at - 1, 1);
            CaretIndex = at - 1;
        }
    }

    public void Submit()
    {
        foreach (var handler in OnSubmit.ToArray())
        {
            handler(Text);
        }
    }
}
