using Vantor.Engine.Graphics;
using Vantor.Engine.Input;

namespace Vantor.Engine.UI;

/// <summary>
/// A one-line text field: a click focuses it, typing adds at the end, backspace takes the last
/// character, Enter (when <see cref="OnSubmit"/> takes the text), Escape or a click elsewhere ends the edit.
/// Every change raises <see cref="OnValueChanged"/>, the end of an edit <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Widget, IPointerHandler
{
    private string value = "";

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnEndEdit;

    /// <summary>
    /// What Enter does with the text: true when it was taken and the edit ends, false when it was refused and the
    /// field keeps the focus, so that typing goes on. Without it Enter ends the edit.
    /// </summary>
    public Func<string, bool>? OnSubmit { get; set; }

    public string Value
    {
        get => value;
        set => this.value = Limit(value ?? "");
    }

    /// <summary>Shown in grey while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 28f;

    public Rgba TextColor { get; set; } = Rgba.Black;

    public Rgba PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public bool Interactable { get; set; } = true;

    public bool IsFocused => World.Ui.Focused == this;

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable)
        {
            World.Ui.Focus(this);
        }
    }

    public void OnDrag(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e, bool inside)
    {
    }

    public override void OnDisable()
    {
        if (gameObject.World?.Ui.Focused == this)
        {
            World.Ui.Focus(null);
        }
    }

    /// <summary>Applies this frame's typing to the focused field.</summary>
    internal void TakeKeys(InputState input)
    {
        var before = value;
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c))
            {
                value = Limit(value + c);
            }
        }
        if (input.WasPressed(Key.Backspace) && value.Length > 0)
        {
            // Remove a whole character, also when it is a surrogate pair.
            int cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
            value = value[..^cut];
        }
        if (value != before)
        {
            OnValueChanged?.Invoke(value);
        }
        if (input.WasPressed(Key.Escape) || (input.WasPressed(Key.Enter) && (OnSubmit?.Invoke(value) ?? true)))
        {
            World.Ui.Focus(null);
        }
    }

    internal void EndEdit() => OnEndEdit?.Invoke(value);

    private string Limit(string text)
    {
        if (CharacterLimit <= 0)
        {
            return text;
        }
        var info = new System.Globalization.StringInfo(text);
        return info.LengthInTextElements <= CharacterLimit ? text : info.SubstringByTextElements(0, CharacterLimit);
    }
}
