using System;
using System.Text;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A one-line text field. Pressing it gives it the focus; while focused it takes the characters typed
/// this frame, Backspace, Delete, the arrow keys, Home and End, and Enter to finish. Control characters
/// and line breaks are never taken; <see cref="characterLimit"/> caps the length. Its text is shown in
/// plain mode, exactly as typed.
/// </summary>
[ContentType("inputField")]
public sealed class InputField : Selectable, IPointerClickHandler
{
    private UIEvent<string> onValueChangedValue = new();
    private UIEvent<string> onEndEditValue = new();
    private UIEvent<string> onSubmitValue = new();

    private readonly StringBuilder buffer = new();
    private string textValue = string.Empty;
    private Text? textComponentValue;
    private int caretPositionValue;
    private double blinkStart;
    private bool focused;
    private Key repeatKey;
    private double repeatAt;

    /// <summary>The label that shows the text; it is switched to plain mode.</summary>
    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            if (textComponentValue is not null && textComponentValue.caretOwner == this)
            {
                textComponentValue.caretOwner = null;
            }
            textComponentValue = value;
            if (value is not null)
            {
                value.richText = false;
                value.caretOwner = this;
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool readOnly { get; set; }

    public Color caretColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 2f;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Raised after every change of the text, with the new text.</summary>
    public UIEvent<string> onValueChanged
    {
        get => onValueChangedValue;
        set => onValueChangedValue = value ?? new();
    }

    /// <summary>Raised when editing ends: Enter, or the focus moving elsewhere.</summary>
    public UIEvent<string> onEndEdit
    {
        get => onEndEditValue;
        set => onEndEditValue = value ?? new();
    }

    /// <summary>Raised on Enter, before <see cref="onEndEdit"/>.</summary>
    public UIEvent<string> onSubmit
    {
        get => onSubmitValue;
        set => onSubmitValue = value ?? new();
    }

    public bool isFocused => focused;

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>Index of the character the caret stands before (0..length).</summary>
    [DontSerialize]
    public int caretPosition
    {
        get => caretPositionValue;
        set => caretPositionValue = Math.Clamp(value, 0, textValue.Length);
    }

    /// <summary>True when the caret is drawn this frame (focused, and on in its blink).</summary>
    public bool caretVisible
    {
        get
        {
            if (!focused || readOnly)
            {
                return false;
            }
            if (caretBlinkRate <= 0f)
            {
                return true;
            }
            double elapsed = host.time.unscaledTime - blinkStart;
            return (elapsed * caretBlinkRate) % 1.0 < 0.5;
        }
    }

    /// <summary>True for a character the field never takes: control characters (line breaks among them) and separators of lines or paragraphs.</summary>
    public static bool IsRejected(char character) =>
        char.IsControl(character) || character is '\u2028' or '\u2029' or '\u0085';

    public void SetTextWithoutNotify(string? input) => SetText(input, notify: false);

    /// <summary>Takes the focus and starts editing.</summary>
    public void ActivateInputField() => Select();

    /// <summary>Stops editing and gives the focus up.</summary>
    public void DeactivateInputField()
    {
        if (host.ui.currentSelected == sceneObject)
        {
            host.ui.SetSelected(null);
        }
        else if (focused)
        {
            EndEdit();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsActive() && IsInteractable() && !focused)
        {
            Select();
        }
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!IsInteractable())
        {
            return;
        }
        focused = true;
        caretPositionValue = textValue.Length;
        blinkStart = host.time.unscaledTime;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (focused)
        {
            EndEdit();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (textComponentValue is null)
        {
            Text? child = GetComponentInChildren<Text>(includeInactive: true);
            if (child is not null && child != placeholder)
            {
                textComponent = child;
            }
        }
    }

    protected override void OnStart() => UpdateLabel();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!focused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        InputState input = host.input;
        if (input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(textValue);
            DeactivateInputField();
            return;
        }
        if (readOnly)
        {
            return;
        }
        bool changed = false;
        if (Pressed(input, Key.Backspace) && caretPositionValue > 0)
        {
            buffer.Clear().Append(textValue).Remove(caretPositionValue - 1, 1);
            caretPositionValue--;
            changed = Apply();
        }
        if (Pressed(input, Key.Delete) && caretPositionValue < textValue.Length)
        {
            buffer.Clear().Append(textValue).Remove(caretPositionValue, 1);
            changed |= Apply();
        }
        if (Pressed(input, Key.Left))
        {
            MoveCaret(caretPositionValue - 1);
        }
        if (Pressed(input, Key.Right))
        {
            MoveCaret(caretPositionValue + 1);
        }
        if (input.GetKeyDown(Key.Home))
        {
            MoveCaret(0);
        }
        if (input.GetKeyDown(Key.End))
        {
            MoveCaret(textValue.Length);
        }
        string typed = input.inputString;
        if (typed.Length > 0)
        {
            buffer.Clear().Append(textValue);
            int caret = caretPositionValue;
            foreach (char character in typed)
            {
                if (IsRejected(character) || (characterLimit > 0 && buffer.Length >= characterLimit))
                {
                    continue;
                }
                buffer.Insert(caret, character);
                caret++;
            }
            if (buffer.Length != textValue.Length)
            {
                caretPositionValue = caret;
                changed |= Apply();
            }
        }
        if (changed)
        {
            blinkStart = host.time.unscaledTime;
            onValueChanged.Invoke(textValue);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        focused = false;
    }

    /// <summary>Draws the caret over the label (called when the label is drawn).</summary>
    internal void DrawCaret(UIDrawContext context, Text label, Rect screenRect, float alpha)
    {
        if (!caretVisible || label != textComponentValue)
        {
            return;
        }
        (float x, int line, float lineWidth) = label.CaretPlace(caretPositionValue);
        Rect local = label.rectTransform.rect;
        float scale = local.width > 0f ? screenRect.width / local.width : context.scale;
        float height = label.lineHeight;
        float top = label.LinesTop(local, Math.Max(1, label.lineCount) * height);
        float lineX = label.LineStart(local, lineWidth);
        float bottom = top - ((line + 1) * height);
        Rect caret = new(
            screenRect.x + ((lineX + x - local.xMin) * scale),
            screenRect.y + ((bottom - local.yMin) * scale),
            MathF.Max(1f, caretWidth * scale),
            height * scale);
        context.drawer.FillRect(caret, caretColor.WithAlpha(caretColor.a * alpha));
    }

    /// <summary>Down this frame, or held long enough to repeat (after half a second, twenty times a second).</summary>
    private bool Pressed(InputState input, Key key)
    {
        double now = host.time.unscaledTime;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + 0.5;
            return true;
        }
        if (repeatKey == key && input.GetKey(key) && now >= repeatAt)
        {
            repeatAt = now + 0.05;
            return true;
        }
        return false;
    }

    private void MoveCaret(int position)
    {
        caretPositionValue = Math.Clamp(position, 0, textValue.Length);
        blinkStart = host.time.unscaledTime;
    }

    private bool Apply()
    {
        string next = buffer.ToString();
        if (string.Equals(next, textValue, StringComparison.Ordinal))
        {
            return false;
        }
        textValue = next;
        caretPositionValue = Math.Clamp(caretPositionValue, 0, textValue.Length);
        UpdateLabel();
        return true;
    }

    private void SetText(string? input, bool notify)
    {
        buffer.Clear();
        foreach (char character in input ?? string.Empty)
        {
            if (IsRejected(character))
            {
                continue;
            }
            if (characterLimit > 0 && buffer.Length >= characterLimit)
            {
                break;
            }
            buffer.Append(character);
        }
        if (Apply() && notify && canNotify)
        {
            onValueChanged.Invoke(textValue);
        }
    }

    private void EndEdit()
    {
        focused = false;
        onEndEdit.Invoke(textValue);
    }

    private void UpdateLabel()
    {
        if (textComponentValue is not null)
        {
            textComponentValue.text = textValue;
        }
        if (placeholder is not null)
        {
            placeholder.enabled = textValue.Length == 0;
        }
    }
}
