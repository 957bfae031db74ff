/*
 * Drives radio buttons and a toggle proxy and checks the callbacks, label texts and label colours
 * that result. The constructor writes a theme locator asset and an option blueprint to a content
 * folder, registers a theme service with a theme built in code, and points the locator at that
 * service before the rig is installed. The radio test then adds options to a group, steps once and
 * switches toggles by hand. The proxy test builds its objects directly and uses neither the
 * blueprint nor the theme.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>Labelled toggles and a radio button group made from a test blueprint, with a theme service of the test's own.</summary>
public sealed class ToggleTests : IDisposable
{
    /// <summary>
    /// These two colours stand for the normal and disabled label states in the test theme; they
    /// must differ, or the colour checks could not tell the states apart.
    /// </summary>
    private static readonly Color On = Color.FromHex("#3B2A1E");
    private static readonly Color Off = Color.FromHex("#9C8F82");

    private readonly TempFolder data = new();
    private readonly TempFolder content = new();
    private readonly FoundationRig rig;

    public ToggleTests()
    {
        // The asset's file name is the "Theme" that the label in the blueprint below refers to and
        // that LoadAsset asks for.
        File.WriteAllText(Path.Combine(content.path, "Theme.asset.json"), """{ "type": "uiThemeServiceLocator" }""");
        File.WriteAllText(Path.Combine(content.path, "Option.blueprint.json"), """
            { "name": "Option", "components": [ { "type": "rectTransform" }, { "type": "image" }, { "type": "toggle" },
                { "type": "uiLabeledRadioButton", "toggle": { "ref": "" }, "label": { "ref": "Label" } } ],
              "children": [ { "name": "Label", "components": [ { "type": "rectTransform" }, { "type": "text" },
                { "type": "uiLabel", "themeServiceLocator": { "asset": "Theme" } } ] } ] }
            """);
        // a whole theme, as the service accepts no other; only the Normal text set is looked at
        UITheme theme = new()
        {
            buttonColorSets = Array.ConvertAll(Enum.GetValues<UITheme.ButtonColorSetName>(), n => new UITheme.ButtonColorSet { setName = n }),
            panelColorSets = Array.ConvertAll(Enum.GetValues<UITheme.PanelColorSetName>(), n => new UITheme.PanelColorSet { setName = n }),
            textColorSets = Array.ConvertAll(Enum.GetValues<UITheme.TextColorSetName>(), n => new UITheme.TextColorSet { setName = n, normalColor = On, disabledColor = Off }),
        };
        // The extra service is given the test's theme as its default as it is registered, so the
        // theme is there before Install runs.
        rig = new FoundationRig(data.path, extraServices: r => r.Add<UIThemeService>("UIThemeService", s => s.defaultTheme = theme));
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        // The asset file gives just the locator's type, so the service class it should find is set
        // in code, ahead of Install.
        rig.host.content.LoadAsset<UIThemeServiceLocator>("Theme").serviceClass = typeof(UIThemeService);
        rig.Install();
    }

    public void Dispose()
    {
        rig.Dispose();
        data.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Each option gets a button labelled with its text in the group's toggle group; turning one on tells it
    /// and tells the one switched off, and the labels read Normal for the one on and Disabled for the rest.
    /// </summary>
    [Fact]
    public void A_radio_group_keeps_one_option_on_tells_the_options_and_dims_the_others_labels()
    {
        SceneObject holder = new("Choices");
        ToggleGroup toggles = holder.AddComponent<ToggleGroup>();
        // Allows the state checked after the first step, in which no option is on and both labels
        // have the disabled colour.
        toggles.allowSwitchOff = true;
        UILabeledRadioButtonGroup group = holder.AddComponent<UILabeledRadioButtonGroup>();
        group.radioButtonBlueprint = rig.host.content.LoadBlueprint("Option");
        group.toggleGroup = toggles;
        // Both choices write to this one list, so it also records the order of calls between them.
        List<string> told = new();
        UILabeledRadioButton slow = group.AddOption(new Choice("Slow", told));
        UILabeledRadioButton fast = group.AddOption(new Choice("Fast", told));
        rig.Step();
        Assert.Equal(("Slow", "Fast"), (slow.label!.GetText(), fast.label!.GetText()));
        Assert.Equal((Off, Off), (slow.label.textView!.color, fast.label.textView!.color));

        slow.toggle!.isOn = true;
        fast.toggle!.isOn = true;

        // Turning Slow on gives the first entry. Turning Fast on switches Slow off through the
        // group, and Slow hears of it before Fast is told it was selected.
        Assert.Equal(["Slow selected", "Slow deselected", "Fast selected"], told);
        Assert.False(slow.toggle.isOn);
        Assert.Equal((Off, On), (slow.label.textView.color, fast.label.textView.color));
        Assert.Equal([slow, fast], group.GetButtons());
        // Joins the errors into the failure message, so a failing run shows their text and not
        // just a count.
        Assert.True(rig.errors.Count == 0, string.Join("\n", rig.errors));
    }

    /// <summary>The proxy flips the toggle, and each change reaches the toggle's hook.</summary>
    [Fact]
    public void A_toggle_proxy_flips_its_toggle()
    {
        SceneObject holder = new("Sound");
        holder.AddComponent<RectTransform>();
        holder.AddComponent<Image>();
        Toggle toggle = holder.AddComponent<Toggle>();
        // The proxy is not handed the toggle; the two sit on the same object.
        CountingToggle proxy = holder.AddComponent<CountingToggle>();

        proxy.OnTapProxyForToggle();
        Assert.True(toggle.isOn);
        proxy.OnTapProxyForToggle();
        Assert.False(toggle.isOn);
        Assert.Equal(2, proxy.changes);
    }

    /// <summary>
    /// Counts calls of the hook, so two flips must give 2 even though the toggle ends where it
    /// began.
    /// </summary>
    private sealed class CountingToggle : UIToggle
    {
        public int changes;

        public override void OnToggle() => changes++;
    }

    /// <summary>
    /// Keeps the label text and the shared list from its constructor, and logs each callback as the
    /// text plus what happened, such as "Slow selected".
    /// </summary>
    private sealed class Choice(string text, List<string> told) : IRadioButtonOption
    {
        public string LabelText() => text;

        public void OnSelect() => told.Add(text + " selected");

        public void OnDeselect() => told.Add(text + " deselected");
    }
}
