using Engine.Content;
using Engine.Scenes;
using Engine.UI;

namespace MotionLab.Implementation;

/// <summary>Writes its caption into a shared label when a signal's reaction calls it.</summary>
[ContentType("signalCaption")]
public sealed class SignalCaption : Behaviour
{
    public string caption = string.Empty;

    public Text? label;

    /// <summary>How many times a signal reached this caption.</summary>
    [DontSerialize]
    public int count { get; private set; }

    [UICallable]
    public void Show()
    {
        count++;
        if (label is not null)
        {
            label.text = caption;
        }
    }
}
