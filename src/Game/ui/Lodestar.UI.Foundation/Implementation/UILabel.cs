using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>The game's text label: a view over an engine text that renders colour tags.</summary>
[ContentType("uiLabel")]
public sealed class UILabel : UIView
{
    public Text? textView;

    public string GetText() => textView?.text ?? string.Empty;

    public void SetText(string text)
    {
        if (textView is not null)
        {
            textView.text = text;
        }
    }

    public void SetTextColor(Color color)
    {
        if (textView is not null)
        {
            textView.color = color;
        }
    }

    /// <summary>Keeps the colour and sets its alpha.</summary>
    public void SetTextAlpha(float alpha)
    {
        if (textView is not null)
        {
            Color color = textView.color;
            textView.color = new Color(color.r, color.g, color.b, alpha);
        }
    }

    public void SetFontSize(int size)
    {
        if (textView is not null)
        {
            textView.fontSize = size;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        textView ??= GetComponent<Text>();
    }
}
