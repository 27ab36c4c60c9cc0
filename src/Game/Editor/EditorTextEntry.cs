using System.Text;
using Engine.Input;

namespace Editor;

/// <summary>
/// Typing into one of the editor's text fields with the keys the game reads: letters, digits, space and '-';
/// Backspace deletes, Enter or Esc ends. The first letter is made upper case (there is no Shift).
/// </summary>
public sealed class EditorTextEntry
{
    private readonly StringBuilder text = new();
    private int maxLength;

    public bool IsActive { get; private set; }

    public string Text => text.ToString();

    /// <summary>Which field is being typed into (the editor's own tag).</summary>
    public string Field { get; private set; } = "";

    public void Begin(string field, string current, int limit)
    {
        Field = field;
        maxLength = limit;
        text.Clear().Append(current);
        IsActive = true;
    }

    /// <summary>Reads this frame's keys; true when typing ended (Enter or Esc).</summary>
    public bool Read(InputSystem input)
    {
        if (!IsActive)
            return false;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            IsActive = false;
            return true;
        }

        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
            text.Length--;

        // Ctrl+Z and friends are commands, not text.
        if (input.GetKey(Key.Control))
            return false;
        for (var k = Key.A; k <= Key.Z; k++)
        {
            if (input.GetKeyDown(k))
                Append((char)((text.Length == 0 ? 'A' : 'a') + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            if (input.GetKeyDown(k))
                Append((char)('0' + (k - Key.Digit0)));
        }

        if (input.GetKeyDown(Key.Space))
            Append(' ');
        if (input.GetKeyDown(Key.Minus))
            Append('-');
        return false;
    }

    private void Append(char c)
    {
        if (text.Length < maxLength)
            text.Append(c);
    }
}
