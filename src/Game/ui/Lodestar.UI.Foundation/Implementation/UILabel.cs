using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>The game's text label: a view over an engine text that renders colour tags.</summary>
[ContentType("uiLabel")]
public sealed class UILabel : UIView
{
    public Text? textView;

    // a label under an object that is still inactive has not been created yet, so look the text up on first use
    private Text? view => textView ??= GetComponent<Text>();

    public string GetText() => view?.text ?? string.Empty;

    public void SetText(string text)
    {
        if (view is { } shown)
        {
            shown.text = text;
        }
    }

    public void SetTextColor(Color color)
    {
        if (view is { } shown)
        {
            shown.color = color;
        }
    }

    /// <summary>Keeps the colour and sets its alpha.</summary>
    public void SetTextAlpha(float alpha)
    {
        if (view is { } shown)
        {
            shown.color = shown.color with { a = alpha };
        }
    }

    public void SetFontSize(int size)
    {
        if (view is { } shown)
        {
            shown.fontSize = size;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        textView ??= GetComponent<Text>();
    }
}
