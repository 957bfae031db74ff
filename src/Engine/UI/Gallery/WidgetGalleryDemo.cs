using System.Globalization;
using Engine.Content;

namespace Engine.UI;

/// <summary>Wires the controls of the developers' widget gallery to labels that show what they did.</summary>
[ContentType("widgetGalleryDemo")]
public sealed class WidgetGalleryDemo : UIBehaviour
{
    private int clicks;

    public Text? clickLabel { get; set; }

    public Toggle? toggle { get; set; }

    public Text? toggleLabel { get; set; }

    public Slider? slider { get; set; }

    public Text? sliderLabel { get; set; }

    public InputField? inputField { get; set; }

    public Text? echoLabel { get; set; }

    /// <summary>Filled by the slider, to show a fill bar following a value.</summary>
    public Image? progressFill { get; set; }

    public int clickCount => clicks;

    protected override void OnStart()
    {
        toggle?.onValueChanged.AddListener(OnToggle);
        slider?.onValueChanged.AddListener(OnSlide);
        inputField?.onValueChanged.AddListener(OnType);
        if (toggle is not null)
        {
            OnToggle(toggle.isOn);
        }
        if (slider is not null)
        {
            OnSlide(slider.value);
        }
    }

    /// <summary>Bound to the gallery button's click in the scene file.</summary>
    [UICallable]
    public void CountClick()
    {
        clicks++;
        if (clickLabel is not null)
        {
            clickLabel.text = "Clicks: " + clicks.ToString(CultureInfo.InvariantCulture);
        }
        // the log lets a window test see what real input did
        host.log.Info("Widget gallery: clicks " + clicks.ToString(CultureInfo.InvariantCulture));
    }

    private void OnToggle(bool on)
    {
        if (toggleLabel is not null)
        {
            toggleLabel.text = on ? "Hints <color=#4E9F3D>on</color>" : "Hints <color=#D9443A>off</color>";
        }
    }

    private void OnSlide(float value)
    {
        host.log.Info("Widget gallery: volume " + value.ToString("0", CultureInfo.InvariantCulture));
        if (sliderLabel is not null)
        {
            sliderLabel.text = "Volume: " + value.ToString("0", CultureInfo.InvariantCulture);
        }
        if (progressFill is not null && slider is not null)
        {
            progressFill.fillAmount = slider.normalizedValue;
        }
    }

    private void OnType(string typed)
    {
        host.log.Info("Widget gallery: name '" + typed + "'");
        if (echoLabel is not null)
        {
            // the player's text goes into a plain label, so markup they type shows as typed
            echoLabel.text = typed.Length == 0 ? "Hello, stranger" : "Hello, " + typed;
        }
    }
}
